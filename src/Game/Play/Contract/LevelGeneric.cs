using Engine;

namespace Base;

/// <summary>
/// A level with a list of items it updates every frame, its start time and number, and the level's
/// start and finish analytics.
/// </summary>
public abstract class LevelGeneric<T, C> : Level, ILevelNumbered where T : LevelGeneric<T, C> where C : LevelItem
{
    bool autoAddItems = true;
    readonly List<C> items = new();
    protected float startTime;
    protected int levelNumber;

    /// <summary>The items in their current order (a deleted item's place is taken by the last live one).</summary>
    protected IReadOnlyList<C> Items => items;

    /// <summary>Whether <see cref="BeginLevel"/> adopts the items found under the level's object.</summary>
    protected bool AutoAddItems { get => autoAddItems; set => autoAddItems = value; }

    public void SetLevelNumber(int levelNumber) => this.levelNumber = levelNumber;

    public int LevelNumber => levelNumber;

    /// <summary>
    /// Lists the item once and begins it on every call: a pooled object handed out again is restarted.
    /// </summary>
    protected void AddItem(C item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
            item.SetLevel(this);
        }
        item.BeginLevel();
    }

    /// <summary>Whole seconds since the level began, rounded down.</summary>
    protected int GetDuration() => (int)MathF.Floor(Time.TimeSinceStart - startTime);

    public override void SetWin(bool force)
    {
        LogLevelFinish();
        base.SetWin(force);
    }

    public override void BeginLevel()
    {
        base.BeginLevel();
        startTime = Time.TimeSinceStart;
        if (!autoAddItems) return;
        foreach (var item in GameObject.GetComponentsInChildren<C>(includeInactive: false))
            if (item.IsActiveAndEnabled) AddItem(item);
    }

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        int i = 0, end = items.Count;
        // items already ended and destroyed by the swap walk; the tail sweep must not end them again
        HashSet<C>? ended = null;
        while (i < end)
        {
            var item = items[i];
            if (!item.IsDeleted)
            {
                item.UpdateLevel(dt);
                i++;
                continue;
            }
            int live = -1;
            for (int j = end - 1; j > i; j--)
            {
                if (items[j].IsDeleted) continue;
                live = j;
                break;
            }
            if (live < 0) break;
            items[i] = items[live];
            items[live] = item;
            end = live;
            items[i].UpdateLevel(dt);
            EndAndDestroy(item);
            (ended ??= new()).Add(item);
            i++;
        }
        if (i >= items.Count) return;
        for (int k = i; k < items.Count; k++)
        {
            var gone = items[k];
            if (ended == null || !ended.Contains(gone)) EndAndDestroy(gone);
        }
        items.RemoveRange(i, items.Count - i);
    }

    static void EndAndDestroy(C item)
    {
        item.EndLevel();
        if (item.IsAlive) GameObject.Destroy(item.GameObject);
    }

    protected virtual void LogLevelStart() => GeneralGame.Analytics.LogLevelStart(levelNumber);

    protected virtual void LogLevelFinish() => GeneralGame.Analytics.LogLevelFinish(levelNumber, GetDuration());
}
