using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace GeneralGame;

/// <summary>The demo popup's buttons: both close it. The log lines let a scripted run see a click land.</summary>
public sealed class UiDemoPopup : Component
{
    protected override void Start()
    {
        var popup = GetComponent<UIPopup>();
        if (popup == null) return;
        Log.Info("[UiDemo] popup open");
        GameObject.Find<Button>("Continue")?.onClick.AddListener(() =>
        {
            Log.Info("[UiDemo] Continue clicked");
            popup.Hide();
        });
        GameObject.Find<Button>("Close")?.onClick.AddListener(() => popup.Hide());
    }
}
