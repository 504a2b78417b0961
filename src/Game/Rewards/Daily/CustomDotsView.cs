/*
 * Clones one dot per page from a prefab and keeps one lit. Init has to run before ActivePage,
 * which switches only the dot in lastActiveID off and the new one on.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>The row of page dots, made once; one of them active.</summary>
public class CustomDotsView : Component
{
    public GameObject? parent;
    public GameObject? prefab;
    public CustomDot[]? dots;
    public int lastActiveID;

    public void Init(int maxDots, int activePage)
    {
        // Dots already made are kept, so a later call cannot change their number.
        if (dots != null || prefab == null) return;
        var holder = parent ?? GameObject;
        dots = new CustomDot[Math.Max(0, maxDots)];
        for (int i = 0; i < dots.Length; i++)
        {
            var copy = GameObject.Instantiate(prefab, holder);
            copy.Name = "Dot" + i;
            copy.SetActive(true);
            dots[i] = copy.GetComponent<CustomDot>()!;
        }
        lastActiveID = activePage;
        for (int i = 0; i < dots.Length; i++) dots[i].SetActive(i == activePage);
    }

    public void ActivePage(int index)
    {
        if (dots == null) return;
        if (lastActiveID >= 0 && lastActiveID < dots.Length) dots[lastActiveID].SetActive(false);
        if (index >= 0 && index < dots.Length) dots[index].SetActive(true);
        // Stored even when out of range; the bounds check above then skips it next time.
        lastActiveID = index;
    }
}
