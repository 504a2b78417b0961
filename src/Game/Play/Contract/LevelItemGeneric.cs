using Engine;

namespace Base;

/// <summary>An object that lives in a level and is driven by it.</summary>
public abstract class LevelItem : Component
{
    protected bool isDeleted;

    public void Deleted() => isDeleted = true;

    public bool IsDeleted => isDeleted;

    public virtual void SetLevel(Level level) { }

    public virtual void BeginLevel() { }

    public virtual void UpdateLevel(float dt) { }

    public virtual void EndLevel() { }
}

/// <summary>A level item that knows its level by its concrete type.</summary>
public abstract class LevelItemGeneric<T, C> : LevelItem where T : Level where C : LevelItem
{
    protected T? level;

    /// <summary>Keeps the level when it is a <typeparamref name="T"/>; any other level leaves the item without one.</summary>
    public override void SetLevel(Level level) => this.level = level as T;

    public void SetWin()
    {
        if (level != null) level.SetWin(false);
    }

    public void SetLose()
    {
        if (level != null) level.SetLose(false);
    }
}
