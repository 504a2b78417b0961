using Engine;

namespace Base;

/// <summary>
/// What the game flow drives, whatever level the level scene holds. The flow sets the game and the
/// level number, hands over the record (<see cref="SetData"/>), begins the level, waits for
/// <see cref="IsLoaded"/>, starts it, and then passes the frame loop's time to it while it runs.
/// </summary>
public abstract class Level : Component
{
    protected global::Game? game;
    float deltaTime;

    public void SetGame(global::Game? game) => this.game = game;

    /// <summary>The last frame's delta time handed to <see cref="UpdateLevel"/>.</summary>
    public float DeltaTime => deltaTime;

    public virtual bool IsLoaded => true;

    public virtual void SetWin(bool force)
    {
        if (game != null) game.EndLevel(true, force);
    }

    public virtual void SetLose(bool force)
    {
        if (game != null) game.EndLevel(false, force);
    }

    public virtual void SaveLevel() { }

    public virtual void SetData(object[] data) { }

    public virtual void BeginLevel() { }

    public virtual void StartGame() { }

    public virtual void UpdateLevel(float dt) => deltaTime = dt;

    // the name is spelled so by every level that overrides it
    public virtual void FixedUpateLevel(float dt) { }

    public virtual void LateUpdateLevel() { }

    public virtual void EndLevel() { }

    public virtual void ShowContent() { }

    public virtual void HideContent() { }

    public virtual void RestartLevel() { }
}

/// <summary>A level that is told its number before its data (the game flow writes it).</summary>
public interface ILevelNumbered
{
    void SetLevelNumber(int levelNumber);
}
