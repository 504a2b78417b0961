/*
 * Latches the hurry phase, nudges buttons on idle time and outlines tiles as a hint. UpdateHustle
 * sets isHustle once levelTimer is down to HUSTLE_TIMER, and EndHustle clears it so the phase can
 * start again. UpdateHighlightBooster adds up idleTicker, which CleanSlots also sets back to zero.
 * AutoHint fills hintList through AddOutline, and TurnOffAutoHint takes the outlines off and
 * empties it.
 */
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

// The countdown's last fifteen seconds (the looping countdown sound, the music faded, the time button lit
// every fifth second), the button nudges after five seconds without a send, and the first levels'
// automatic hint that outlines the tiles completing a set.
public partial class Level
{
    public const float HUSTLE_TIMER = 15f;
    public const float MAGNET_HINT_TIMER = 5f;
    public const float BGM_FADE_SECONDS = 2f;

    int lastTimer = -1;
    bool isHustle;

    /// <summary>The countdown is in its hurry phase.</summary>
    public bool IsHustle => isHustle;
    public bool IsCountdownSoundPlaying => countdownCtl != null;

    void UpdateHustle(int s)
    {
        if (IsHustle)
        {
            if (s == lastTimer) return;
            lastTimer = s;
            if (s % 5 == 0) Hud?.TriggerHintAddTimer();
            return;
        }
        if (levelTimer > HUSTLE_TIMER) return;
        isHustle = true;
        game?.SetActiveHustle(true);
        game?.PauseBGM(BGM_FADE_SECONDS);
        PlayCountDown();
        Hud?.TriggerHintAddTimer();
        // Entering at s = 15 has just lit the button; storing s keeps the next call with 15 from
        // lighting it again, so the next hint comes at 10.
        lastTimer = s;
    }

    /// <summary>Added time lifted the countdown out of its hurry.</summary>
    void EndHustle()
    {
        isHustle = false;
        game?.SetActiveHustle(false);
    }

    void PlayCountDown()
    {
        // A loop still playing must stop before its handle is overwritten, or nothing here could
        // reach it.
        StopCountDown();
        countdownCtl = SoundHelper.Instance?.PlaySfx(SoundLibrary.Countdown);
        if (countdownCtl != null) countdownCtl.Looping = true;
    }

    void UpdateHighlightBooster(float dt)
    {
        idleTicker += dt;
        if (idleTicker < MAGNET_HINT_TIMER) return;
        // Starting again from zero repeats the nudge every five idle seconds.
        idleTicker = 0f;
        var hud = Hud;
        if (hud == null) return;
        if (tilesGroup != null && tilesGroup.ShouldHintCleanup()) hud.TriggerHintUndo();
        else hud.TriggerHintMagnet();
    }

    partial void AutoHint()
    {
        var bar = tilesGroup;
        if (bar == null || tiles.Count == 0) return;
        var (list, need) = bar.GetTileHasHighestNum();
        List<Tile> targets;
        // Tiles on the bar decide the type, and only the number still needed is outlined; an empty
        // result falls back to a whole set of a randomly picked tile's type.
        if (list.Count > 0) targets = GetActivesListOnBoard(list[0].Type, false, need);
        else
        {
            int i = rng.Next(tiles.Count);
            Tile? pick = null;
            for (int n = 0; n <= tiles.Count; n++)
            {
                var t = tiles[i];
                if (Alive(t) && t.GameObject.ActiveSelf && !t.IsMoving && !t.GetByHint && !t.IsOnBar) { pick = t; break; }
                i = Math.Min(i + 1, tiles.Count - 1);
            }
            if (pick == null) return;
            targets = GetActivesListOnBoard(pick.Type, false, GameConst.MATCH_TILE_NUM);
        }
        if (targets.Count == 0) return;
        foreach (var t in targets)
            if (Alive(t) && t.GameObject.ActiveSelf) AddOutline(t);
        lastTouchTime = Time.RealtimeSinceStartup;
    }

    void AddOutline(Tile tile)
    {
        tile.SetHighlight(true);
        tile.ActivePingPong();
        // Held once per tile: ReturnTile removes a single entry and ends the hint when the count
        // reaches zero.
        if (!hintList.Contains(tile)) hintList.Add(tile);
    }

    partial void TurnOffAutoHint()
    {
        var gm = GameMaster.Instance;
        if (gm == null || !gm.EnableAutoHint()) return;
        foreach (var t in hintList)
            if (Alive(t)) t.SetHighlight(false);
        hintList.Clear();
        lastTouchTime = Time.RealtimeSinceStartup;
    }
}
