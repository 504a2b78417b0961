/*
 * Opens one popup in a chosen state for a demo scene. The scene sets show when it adds the
 * component; Update runs it once, and it calls one of the public methods here. Those prepare the
 * profile where the popup needs it, then show and initialise the popup, and reach later states
 * through the popup's own handlers.
 */
using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

public sealed class PopupsDemoDriver : Component
{
    public Action<PopupsDemoDriver>? show;
    bool shown;

    protected override void Update()
    {
        // The half second counts from the program's start, not the scene's. shown is set before
        // the call, so a show that throws is not run again.
        if (shown || Time.RealtimeSinceStartup < 0.5f) return;
        shown = true;
        show?.Invoke(this);
    }

    public void OutOfSlot(FailReason reason, int step)
    {
        var profile = GameMaster.Instance!.GetUserProfile();
        profile.InGameCurrency = 1250;
        profile.UpDataBoosterAmount((int)BoosterType.ReviveClock, 2);
        var popup = Popups.ShowPopup(UINameConstants.OutOfSlot, queued: true)!.GetComponent<OutOfSlot>()!;
        // Steps 1 and 2 both press the fail button below; the 3 at step 1 puts stars at stake and
        // brings the confirmation, the 0 at step 2 leads to the failed panel.
        popup.Initialize(null, step == 1 ? 3 : 0, reason, null, null, null, 1);
        if (step > 0) popup.OnFailedButtonPressed();
    }

    public void SelectBooster()
    {
        var profile = GameMaster.Instance!.GetUserProfile();
        // CurrentLevel is one below the level displayed, so 13 is level 14.
        profile.CurrentLevel = 13;
        profile.UpDataBoosterAmount((int)BoosterType.ADDSLOT, 1);
        var popup = Popups.ShowPopup(UINameConstants.SelectBooster, queued: true)!.GetComponent<SelectBoosterPopup>()!;
        popup.Initialize(() => { }, false);
    }

    public void Pause(int step)
    {
        var popup = Popups.ShowPopup(UINameConstants.Pause, queued: true)!.GetComponent<PausePopup>()!;
        popup.Initialize(null, null, null, null, step == 3 ? 12 : 7);
        if (step == 0) return;
        After(0.3f, () =>
        {
            if (step == 1) popup.qualityDropDown?.Show();
            else if (step == 2) popup.GameObject.FindDeep(PauseTemplate.TabLearnName)?.GetComponent<PauseTab>()?.ActiveTab();
            else popup.OnBtnRestartPressed();
        });
    }

    public void Hint(HintType type)
    {
        var hint = Popups.ShowPopup(UINameConstants.Hint)!.GetComponent<HintPopup>()!;
        hint.Initialize(type, 0.5f);
        hint.SetTextForBtnContinue("UI_TAP_CONTINUE");
    }

    /// <summary>
    /// Starts the wait without holding up the caller: 0.3 seconds becomes a delay of 300
    /// milliseconds, then the action runs.
    /// </summary>
    void After(float seconds, Action action) => AfterRoutine(seconds, action).Forget("[PopupsDemo] step");

    static async Task AfterRoutine(float seconds, Action action)
    {
        await Tasks.Delay((int)(seconds * 1000));
        action();
    }
}
