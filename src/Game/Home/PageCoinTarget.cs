using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A coin counter on a page of the home carousel. The carousel keeps its pages alive side by side, so
/// the counter of the page in view takes the coin flights whenever the counter they go to has left the
/// screen; a popup's counter on screen keeps them.
/// </summary>
public sealed class PageCoinTarget : Component
{
    public Transform? icon;

    protected override void Update()
    {
        var gm = GameMaster.Instance;
        if (gm == null || icon == null || ReferenceEquals(gm.coinIcon, icon) || !OnScreen(icon)) return;
        if (gm.coinIcon is { GameObject.IsAlive: true } current && current.GameObject.ActiveInHierarchy && OnScreen(current)) return;
        gm.coinIcon = icon;
    }

    protected override void OnDisable() => GameMaster.Instance?.ReleaseCoinTarget(icon);

    static bool OnScreen(Transform t)
    {
        if (t.GameObject.GetComponent<RectTransform>() is not { } rt) return true;
        var centre = rt.ScreenRect.Center;
        var screen = Input.ScreenSize;
        return centre.X >= 0f && centre.Y >= 0f && centre.X <= screen.X && centre.Y <= screen.Y;
    }
}
