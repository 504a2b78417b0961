/*
 * Passes the level's HUD, timer, star and event item calls to whatever GameView returns at that
 * moment. Nothing is queued here, so a call made while there is no view is lost, not replayed once
 * one appears. LoadLevelScene therefore awaits ShowGameViewTask before it hands the level its data
 * and begins it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

// What the level says to the game view. Without a game view each call does nothing or answers a
// neutral value, so the level may call them at any time.
public partial class Game
{
    public GameObject? GetHUDParent() => GameView?.GetHUDParent();

    public void HideTimer() => GameView?.HideTimer();

    public void ClearHUD() => GameView?.ClearHUD();

    public void SetLevelNumber(int level) => GameView?.SetLevelNumber(level);

    public void UpdateStars(int value, bool triggerAnim) => GameView?.UpdateStars(value, triggerAnim);

    public void UpdateLevelTimer(float timer) => GameView?.UpdateLevelTimer(timer);

    /// <summary>
    /// Without a game view onAddEndEvent is not invoked from here either.
    /// </summary>
    public void AddTimer(float addingtimer, Action? onAddEndEvent) => GameView?.AddTimer(addingtimer, onAddEndEvent);

    public bool IsHustle() => GameView?.IsHustle() ?? false;

    public void SetActiveHustle(bool active) => GameView?.SetActiveHustle(active);

    /// <summary>
    /// Zero is also a valid position, so the result alone does not tell a caller that the view is
    /// missing.
    /// </summary>
    public Vector3 GetStarsUIPosition() => GameView?.GetStarsUIPosition() ?? Vector3.Zero;

    public Vector3 GetTimerUIPosition() => GameView?.GetTimerUIPosition() ?? Vector3.Zero;

    public Vector3 GetEventItemPosition() => GameView?.GetEventItemPosition() ?? Vector3.Zero;

    public Vector3 GetEventItemWorldPosition() => GameView?.GetEventItemWorldPosition() ?? Vector3.Zero;

    public void SetEventItemVFX(ParticleEmitter? effect) => GameView?.SetEventItemVFX(effect);

    public void TriggerCollectedEventItem(int count, bool force)
    {
        // Does not depend on the view: with no GameView the count still reaches GameMaster, and
        // only the view's call is skipped.
        GameMaster.Instance?.SetEventItemCollected(count);
        GameView?.TriggerCollectedEventItem(count, force);
    }

    public void SetActiveEventItem(bool active) => GameView?.SetActiveEventItem(active);

    public void TriggerGameViewStart() => GameView?.StartGame();

    public void TriggerHideBtnPause() => GameView?.HideBtnPause();

    public TimerBar? GetTimerBar() => GameView?.GetTimerBar();
}
