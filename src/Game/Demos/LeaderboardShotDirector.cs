/*
 * Steers the running game from the home screen to the leaderboard page and marks the shot done
 * once the wanted board has settled. Direct is a state machine on step: a condition not yet met
 * returns with step unchanged, so the next call tries it again. Page finds the board's menu afresh
 * on each look and Shown tells whether it is filled.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

public sealed class LeaderboardShotDirector : BotShotDirector
{
    int step;
    float settled;

    static LeaderBoardMenu? Page() =>
        GameObject.FindFirst<HomeView>()?.Carousel?.Cells[(int)HomeView.HOME_MENU.LEADERBOARD].CurrentMenu as LeaderBoardMenu;

    /// <summary>
    /// A board counts only when its rows match TotalRank and there is at least one, so an empty
    /// board with 0 of 0 keeps the wait going.
    /// </summary>
    static bool Shown(LeaderBoardMenu page) =>
        page.midBoard is { ActiveInHierarchy: true } && page.TotalRank == page.Results.Count && page.Results.Count > 0;

    protected override void Direct(AutoPlayer bot)
    {
        if (Time.FrameCount % 120 == 0) Log.Info($"[LeaderboardShots] {shot}: step {step} at frame {Time.FrameCount}");
        switch (step)
        {
            case 0:
                if (GameObject.FindFirst<HomeMenu>() is not { IsAlive: true, IsChecked: true, PlayingAnim: false } || Popups.OnScreen.Count > 0) return;
                bot.Paused = true;
                if (GameMaster.Instance?.GetUserProfile() is { ChangedName: false } profile)
                {
                    profile.UserName = "Mira";
                    profile.ChangedName = true;
                }
                if (GameObject.FindFirst<HomeView>() is not { } view) return;
                Tap(bot, Centre(view.icons[(int)HomeView.HOME_MENU.LEADERBOARD].GameObject));
                step = 1;
                break;
            case 1:
                if (Page() is not { } page || !Shown(page)) return;
                // The global shot goes straight to the settling step; the country shot still has
                // to switch boards.
                if (shot == "global")
                {
                    step = 3;
                    return;
                }
                if (page.btnLocalBg is not { } local) return;
                Tap(bot, Centre(local.GameObject));
                step = 2;
                break;
            case 2:
                // Right after the tap the filled global board can still pass Shown, so the board's
                // name is checked too.
                if (Page() is { } shownPage && Shown(shownPage) && shownPage.LeaderBoardName != LeaderboardManager.GLOBAL) step = 3;
                break;
            case 3:
                // the rows' avatars and the pinned row settle
                if ((settled += Time.UnscaledDeltaTime) >= 1f) done = true;
                break;
        }
    }
}
