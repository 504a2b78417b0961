using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Gives a looping list its cells and takes them back (a pool of the caller's own).</summary>
public interface ILoopCellSource
{
    GameObject GetCell(int index);
    void ReturnCell(GameObject cell);
}

/// <summary>Fills a cell of a looping list with the data of one row.</summary>
public interface ILoopDataSource
{
    void ProvideData(GameObject cell, int index);
}

/// <summary>
/// A scroll view over many rows of one size that keeps only the rows in sight (plus a spare on each
/// side) as real objects: a cell that leaves the viewport goes back to the pool and comes round again
/// for a row entering on the other side, filled anew for its index. With <see cref="Infinite"/> the rows
/// wrap round for ever. Cells come from <see cref="CellSource"/> when set, else from
/// <see cref="CellBuilder"/> or as copies of <see cref="CellTemplate"/>, kept in a pool of the list's
/// own; they are filled by
/// <see cref="DataSource"/> or <see cref="FillCell"/>. Cells stretch across the list.
/// </summary>
public sealed class LoopScrollList : ScrollView
{
    readonly Dictionary<int, GameObject> _active = new();
    readonly Stack<GameObject> _pool = new();
    readonly List<int> _leaving = new();
    int _totalCount;
    bool _infinite;
    float _cellSize = 100f;
    float _laidOutView = -1f;
    int _created;

    public LoopScrollList()
    {
        // a typical list: vertical, with the classic rubber edges
        Vertical = true;
        Horizontal = false;
    }

    /// <summary>A list with its viewport, clip and content, scrolling one way.</summary>
    public static new LoopScrollList Create(GameObject parent, string name = "LoopScrollList", bool vertical = true)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        go.AddComponent<RaycastArea>();
        go.AddComponent<Mask>().ShowMaskGraphic = false;
        var list = go.AddComponent<LoopScrollList>();
        list.Vertical = vertical;
        list.Horizontal = !vertical;
        var content = new GameObject("Content", go);
        RectTransform.Of(content);
        list.Content = RectTransform.Of(content);
        list.AnchorContent();
        return list;
    }

    /// <summary>A cell for a row; copies of it fill the list. Keep the template itself out of sight (inactive).</summary>
    public GameObject? CellTemplate { get; set; }
    /// <summary>Makes a new cell, in place of copying <see cref="CellTemplate"/> (templates as builder functions).</summary>
    public Func<GameObject>? CellBuilder { get; set; }
    public ILoopCellSource? CellSource { get; set; }
    public ILoopDataSource? DataSource { get; set; }
    /// <summary>Fills a cell for a row index, when there is no <see cref="DataSource"/>.</summary>
    public Action<GameObject, int>? FillCell { get; set; }

    /// <summary>Every row's extent along the scroll axis, in canvas units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set { _cellSize = MathF.Max(1f, value); Relayout(); }
    }

    public float Spacing { get; set; }
    /// <summary>Room before the first row and after the last.</summary>
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }
    /// <summary>Rows kept beyond each edge of the viewport, so a fast scroll never shows a gap.</summary>
    public int ExtraCells { get; set; } = 1;

    /// <summary>The rows wrap round: after the last comes the first again, both ways.</summary>
    public bool Infinite
    {
        get => _infinite;
        set
        {
            _infinite = value;
            Movement = value ? ScrollMovement.Unrestricted : ScrollMovement.Elastic;
            Relayout();
        }
    }

    /// <summary>The number of rows; changing it keeps the scroll place and refills the cells in sight.</summary>
    public int TotalCount
    {
        get => _totalCount;
        set
        {
            _totalCount = Math.Max(0, value);
            ReturnAll();
            Relayout();
        }
    }

    /// <summary>Cells holding a row now.</summary>
    public int ActiveCellCount => _active.Count;
    /// <summary>Cells waiting in the list's own pool.</summary>
    public int PooledCellCount => _pool.Count;
    /// <summary>Cells the list has made from its template so far.</summary>
    public int CreatedCellCount => _created;

    /// <summary>The row of each cell in sight (rows wrap to 0..count-1), first row first.</summary>
    public List<(int Row, GameObject Cell)> VisibleCells()
    {
        var keys = _active.Keys.ToList();
        keys.Sort();
        var list = new List<(int, GameObject)>(keys.Count);
        foreach (var k in keys) list.Add((RowOf(k), _active[k]));
        return list;
    }

    /// <summary>The cell that shows a row now, or null.</summary>
    public GameObject? GetCell(int row)
    {
        foreach (var kv in _active)
            if (RowOf(kv.Key) == row) return kv.Value;
        return null;
    }

    /// <summary>The first row whose cell reaches into the viewport.</summary>
    public int FirstVisibleRow
    {
        get
        {
            if (_totalCount == 0) return -1;
            int slot = (int)MathF.Floor((Scrolled - PaddingStart) / Pitch);
            return _infinite ? RowOf(slot) : Math.Clamp(slot, 0, _totalCount - 1);
        }
    }

    float Pitch => _cellSize + Spacing;

    /// <summary>How far the content is scrolled from its start, in canvas units.</summary>
    public float Scrolled
    {
        get
        {
            var p = ContentPosition;
            return Vertical ? p.Y : -p.X;
        }
    }

    /// <summary>Puts a row at the start of the viewport (moved by <paramref name="offset"/>) and refills every cell.</summary>
    public void RefillCells(int startRow = 0, float offset = 0f)
    {
        StopMovement();
        ReturnAll();
        Relayout();
        SetScrolled(StartOf(startRow) + offset, 0f, EaseType.Linear);
        UpdateCells();
    }

    /// <summary>Fills every cell in sight again, for rows whose data changed.</summary>
    public void RefreshCells()
    {
        foreach (var kv in _active) Fill(kv.Value, RowOf(kv.Key));
    }

    /// <summary>Scrolls so the row sits at the start of the viewport (as far as the edges allow), over a duration (0: at once).</summary>
    public void ScrollToIndex(int row, float duration = 0f, EaseType ease = EaseType.OutCubic)
    {
        if (_totalCount == 0) return;
        float target;
        if (_infinite)
        {
            // the nearest copy of the row, either way round
            int slot = (int)MathF.Floor((Scrolled - PaddingStart) / Pitch);
            int wrapped = RowOf(slot);
            int ahead = ((row - wrapped) % _totalCount + _totalCount) % _totalCount;
            int shift = ahead <= _totalCount / 2 ? ahead : ahead - _totalCount;
            target = StartOf(slot + shift);
        }
        else target = StartOf(Math.Clamp(row, 0, _totalCount - 1));
        SetScrolled(target, duration, ease);
    }

    float StartOf(int slot) => PaddingStart + slot * Pitch;

    void SetScrolled(float distance, float duration, EaseType ease)
    {
        var p = ContentPosition;
        var target = Vertical ? new Vector2(p.X, distance) : new Vector2(-distance, p.Y);
        ScrollToContentPosition(target, duration, ease);
    }

    int RowOf(int slot) => _totalCount == 0 ? 0 : ((slot % _totalCount) + _totalCount) % _totalCount;

    // ---- layout of the content and the cells ----

    void AnchorContent()
    {
        var c = Content;
        if (c == null) return;
        if (Vertical)
        {
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(1, 1);
            c.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            c.AnchorMin = new Vector2(0, 0);
            c.AnchorMax = new Vector2(0, 1);
            c.Pivot = new Vector2(0, 0.5f);
        }
    }

    void Relayout()
    {
        var c = Content;
        if (c == null) return;
        AnchorContent();
        float length;
        if (_infinite) length = ViewportExtent;
        else length = PaddingStart + PaddingEnd + _totalCount * _cellSize + Math.Max(0, _totalCount - 1) * Spacing;
        c.SizeDelta = Vertical ? new Vector2(0, length) : new Vector2(length, 0);
        InvalidateSizes();
        foreach (var kv in _active) Place(kv.Value, kv.Key);
        UpdateCells();
    }

    float ViewportExtent
    {
        get
        {
            var v = ViewportSize;
            return Vertical ? v.Y : v.X;
        }
    }

    void Place(GameObject cell, int slot)
    {
        var rt = RectTransform.Of(cell);
        float at = StartOf(slot);
        if (Vertical)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, _cellSize);
            rt.AnchoredPosition = new Vector2(0, -at);
        }
        else
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(_cellSize, 0);
            rt.AnchoredPosition = new Vector2(at, 0);
        }
    }

    protected override void OnContentMoved() => UpdateCells();

    /// <summary>Gives back the cells that left the viewport and brings in the rows that entered it.</summary>
    void UpdateCells()
    {
        if (Content == null || !IsAlive) return;
        if (_totalCount == 0)
        {
            ReturnAll();
            return;
        }
        float view = ViewportExtent;
        if (view <= 0f) return;
        float scrolled = Scrolled;
        int first = (int)MathF.Floor((scrolled - PaddingStart) / Pitch) - ExtraCells;
        int last = (int)MathF.Floor((scrolled + view - PaddingStart) / Pitch) + ExtraCells;
        if (!_infinite)
        {
            first = Math.Max(first, 0);
            last = Math.Min(last, _totalCount - 1);
        }

        _leaving.Clear();
        foreach (var slot in _active.Keys)
            if (slot < first || slot > last) _leaving.Add(slot);
        foreach (var slot in _leaving)
        {
            var cell = _active[slot];
            _active.Remove(slot);
            Return(cell);
        }
        for (int slot = first; slot <= last; slot++)
        {
            if (_active.ContainsKey(slot)) continue;
            var cell = Take(RowOf(slot));
            if (cell == null) return;
            _active[slot] = cell;
            Place(cell, slot);
            Fill(cell, RowOf(slot));
        }
    }

    GameObject? Take(int row)
    {
        GameObject? cell;
        if (CellSource != null)
        {
            try { cell = CellSource.GetCell(row); }
            catch (Exception e)
            {
                Log.Exception(e, $"[{GameObject.Name}] LoopScrollList cell source");
                return null;
            }
        }
        else
        {
            cell = null;
            while (_pool.Count > 0 && cell == null)
            {
                var c = _pool.Pop();
                if (c.IsAlive) cell = c;
            }
            if (cell == null)
            {
                if (CellBuilder != null)
                {
                    try { cell = CellBuilder(); }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"[{GameObject.Name}] LoopScrollList cell builder");
                        return null;
                    }
                }
                else if (CellTemplate != null) cell = GameObject.Instantiate(CellTemplate, Content!.GameObject);
                else
                {
                    Log.Error($"[{GameObject.Name}] LoopScrollList has no cell source, builder or template");
                    return null;
                }
                _created++;
            }
        }
        if (cell == null) return null;
        if (cell.Parent != Content!.GameObject) cell.SetParent(Content.GameObject, false);
        if (!cell.ActiveSelf) cell.SetActive(true);
        return cell;
    }

    void Return(GameObject cell)
    {
        if (!cell.IsAlive) return;
        if (CellSource != null)
        {
            try { CellSource.ReturnCell(cell); }
            catch (Exception e) { Log.Exception(e, $"[{GameObject.Name}] LoopScrollList cell source"); }
            return;
        }
        cell.SetActive(false);
        _pool.Push(cell);
    }

    void ReturnAll()
    {
        foreach (var cell in _active.Values) Return(cell);
        _active.Clear();
    }

    void Fill(GameObject cell, int row)
    {
        try
        {
            if (DataSource != null) DataSource.ProvideData(cell, row);
            else FillCell?.Invoke(cell, row);
        }
        catch (Exception e) { Log.Exception(e, $"[{GameObject.Name}] LoopScrollList fill row {row}"); }
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        // the viewport was resized (a rotation, a safe-area change): more or fewer rows fit now
        float view = ViewportExtent;
        if (MathF.Abs(view - _laidOutView) > 0.01f)
        {
            _laidOutView = view;
            Relayout();
        }
    }
}
