/*
 * Waits until the popup is on screen, pauses for a second, asks the game master for an
 * interstitial and closes half a second after its callback. Both waits are followed by an IsAlive
 * check, because the component may be destroyed meanwhile.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using GeneralGame;
using Morvela3D;

/// <summary>The popup "Adbreak": a moment's notice, then the interstitial, then it closes.</summary>
public class AdBreakPopup : Component
{
    public const int BeforeAdMs = 1000;
    public const int AfterAdMs = 500;

    public UIPopup? popup;
    Action? onCloseAction;

    UIPopup? Popup => popup ??= GetComponent<UIPopup>();

    public void Initialize(Action closeAction) => onCloseAction = closeAction;

    protected override void Start()
    {
        var p = Popup;
        if (p == null) return;
        if (p.IsVisible) OnFinishLoadView().Forget("[AdBreakPopup] ad");
        else p.ShowFinished += _ => OnFinishLoadView().Forget("[AdBreakPopup] ad");
    }

    public async Task OnFinishLoadView()
    {
        await Tasks.Delay(BeforeAdMs);
        if (!IsAlive) return;
        void Close() => CloseAfterAd().Forget("[AdBreakPopup] close");
        // Without a game master there is no ad to wait for, so the close runs directly.
        if (GameMaster.Instance is { } gm) gm.ShowHighestRevInterstitial(Close);
        else Close();
    }

    async Task CloseAfterAd()
    {
        await Tasks.Delay(AfterAdMs);
        if (!IsAlive) return;
        Popup?.Hide();
        // Clearing the field before the call means a second close finds null and cannot invoke the
        // action again.
        var close = onCloseAction;
        onCloseAction = null;
        close?.Invoke();
    }
}
