using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// A stand-in for the start-up sequence until it is written: picks the graphics quality, shows the
/// loading screen while its bar fills, and once the bar is full and the texts are in (or have taken too
/// long), hides it and shows the title card in place of the home screen.
/// </summary>
public sealed class ShellBoot : Component
{
    /// <summary>How long, in frame time, the loading screen waits for the texts at most.</summary>
    public const int TextsWaitMs = 3000;

    /// <summary>True once the title card has been asked for (tests and the bot wait for it).</summary>
    public bool Finished { get; private set; }

    protected override void Start() => Run().Forget("[ShellBoot]");

    async Task Run()
    {
        StartPlayerState().Forget("[ShellBoot] player state");
        if (GameMaster.Instance == null) GameQualityOptions.Instance?.DetectGameOptions(null);

        var screenName = UINameConstants.UI_View_LoadingScreen;
        GuiHelper.ShowGeneralGUI(screenName, false, null);
        var view = GuiHelper.GetGeneralView(screenName);
        var behaviour = view?.GetComponent<UIBehaviorBase>();
        if (view == null || behaviour == null)
        {
            ShowTitleCard();
            return;
        }
        await Tasks.WaitUntil(() => behaviour.IsGuiPrefabCreated() || !behaviour.IsAlive);
        var loading = behaviour.GetControllerScriptInGui<LoadingManager>();
        if (loading == null)
        {
            GuiHelper.HideGeneralGUI(screenName, false, false);
            ShowTitleCard();
            return;
        }

        // the bar fills first; then the loading screen fades out, and once it has, the title card comes in
        // the title card fades in under the fading loading screen, so no empty frame shows between them
        loading.OnEndLoadingEvent += () =>
        {
            ShowTitleCard();
            GuiHelper.HideGeneralGUI(screenName, false, false);
        };
        void OnHidden(UIViewBase v)
        {
            v.HideFinished -= OnHidden;
            loading.OnViewFinishAnimation();
        }
        view.HideFinished += OnHidden;
        loading.StartLoading = true;

        // the app's start loads the texts; a table that never comes must not hold the screen for ever
        var texts = Localization.Instance;
        if (texts != null)
        {
            using var timeout = Tasks.CancelAfter(TextsWaitMs);
            if (!await Tasks.SuppressCancellation(Tasks.WaitUntil(() => !texts.IsAlive || texts.IsLoaded, timeout.Token)))
                Log.Warning("[ShellBoot] the texts did not load in time; the title card shows the English fallbacks");
        }
        loading.CloseUILoading(ShowTitleCard);
    }

    /// <summary>
    /// The player's state comes up first: the stored profile (cached rewards credited), the booster
    /// catalogue, the wall-clock timers with the new day, and the first-run booster grant.
    /// </summary>
    static async Task StartPlayerState()
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        gm.Initialize();
        // the attribution service starts without being waited for; its id becomes the player's user id
        var attribution = AdjustHelper.Instance;
        attribution?.Init();
        attribution?.TryGetAdjustID(id => AttributionIdentity.OnAdjustIDReturn(id));
        gm.CheckAutoQuality();

        // the remote values wait for the backend, at most the start-up's 2 s of frame time
        var remote = FirebaseManager.Instance;
        if (remote != null)
        {
            using var timeout = Tasks.CancelAfter(BackendWaitMs);
            if (!await Tasks.SuppressCancellation(Tasks.WaitUntil(remote.CheckFirebaseInit, timeout.Token)))
                Log.Warning("Timeout from init FireBase");
            gm.LeaderBoardGetRemoteConfigValue();
            gm.LoadingLevelUnlockDailyTasks();
            gm.LoadingLevelUnlockGameEvent();
            gm.LoadingLevelUnlockEndlessReward();
        }
        TimerHandler.Instance?.Initialize(isNewDay => gm.InitRWAvailable(isNewDay));
        if (remote != null) gm.ReadRemoteSettings(remote);
        BoostersConfig.Instance?.Initialize().Forget("[ShellBoot] booster catalogue");
        gm.CheckNewUser().Forget("[ShellBoot] new-user check");
        var tracking = TrackingHistoryHelper.Instance;
        tracking.Init();
        tracking.TrackUserLogin();
    }

    /// <summary>How long the remote values wait for the backend, in frame time.</summary>
    public const int BackendWaitMs = 2000;

    void ShowTitleCard()
    {
        if (Finished) return;
        Finished = true;
        GuiHelper.ShowGeneralGUI(ShellTemplates.TitleCardView, false, null);
    }
}
