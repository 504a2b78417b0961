/*
 * Shows the hint popup for a tapped entry and fills it in, ignoring further taps while the first
 * one's delay is still running.
 */
using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>The learn tab's page: opens the hint popup for an entry, one at a time.</summary>
public class LearnContent : Component
{
    public const float HintDelay = 0.5f;
    bool lockAction;

    public async void OnClickLearnItem(HintType hintType)
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        var shown = Popups.ShowPopup(UINameConstants.Hint);
        if (shown?.GetComponent<HintPopup>() is { } hint)
        {
            hint.Initialize(hintType, HintDelay);
            hint.SetTextForBtnContinue("UI_TAP_CONTINUE");
        }
        // The lock ends by time and not by the popup closing, so it also lifts when no popup came
        // up.
        await Tasks.Delay(PausePopup.PressDelayMs);
        lockAction = false;
    }
}
