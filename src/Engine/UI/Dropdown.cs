using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A drop-down list: a button that shows the chosen option; a click opens the list of options under
/// it, drawn above everything of its canvas; picking one closes the list, and a press anywhere else
/// (on the list's child "Blocker", which spans the screen behind the options) closes it without a change. <see cref="onValueChanged"/> is called only when the value changes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    readonly List<string> _options = new();
    readonly List<GameObject> _items = new();
    UiEvent<int> _changed;
    int _value;
    GameObject? _blocker;

    public Dropdown() => _changed = new UiEvent<int>(this);

    public UiEvent<int> onValueChanged => _changed.Owner == this ? _changed : _changed = _changed.CopyFor(this);

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }
    /// <summary>The list's frame, hidden while closed; the options are built into its child "Content".</summary>
    public GameObject? List { get; set; }
    /// <summary>How an option looks.</summary>
    public ButtonStyle? ItemStyle { get; set; }
    public float ItemHeight { get; set; } = 110f;
    public float ItemSpacing { get; set; } = 10f;

    public IReadOnlyList<string> Options => _options;
    public bool IsExpanded => List is { ActiveSelf: true };
    /// <summary>The option buttons while the list is open, in order.</summary>
    public IReadOnlyList<GameObject> Items => _items;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = _value >= 0 && _value < _options.Count ? _options[_value] : "";
    }

    void Set(int value, bool notify)
    {
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list with one button per option.</summary>
    public void Show()
    {
        if (List == null || _options.Count == 0) return;
        var content = List.FindDeep("Content") ?? List;
        foreach (var item in _items) GameObject.DestroyImmediate(item);
        _items.Clear();
        if (_blocker == null && List.FindDeep("Blocker") is { } blocker)
        {
            _blocker = blocker;
            blocker.GetComponent<Button>()?.onClick.AddListener(Hide);
        }
        var style = ItemStyle ?? Theme.Current.ConfirmButton;
        var size = RectTransform.Size;
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var item = Ui.Button("Item" + i, style, _options[i], () => Choose(index), anchor: Anchor.Top,
                size: new Vector2(size.X - 40f, ItemHeight), position: new Vector2(0, -(20f + i * (ItemHeight + ItemSpacing))));
            if (i == _value && item.GetComponent<Panel>() is { } p) p.Color = Color32.Lerp(style.Panel.Fill, Color32.White, 0.35f);
            item.SetParent(content, false);
            _items.Add(item);
        }
        var listRt = RectTransform.Of(List);
        listRt.SizeDelta = new Vector2(size.X, 40f + _options.Count * ItemHeight + (_options.Count - 1) * ItemSpacing);
        List.SetActive(true);
        int order = (GameObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0) + 10;
        List.Lift(order);
    }

    public void Hide()
    {
        if (List == null || !List.ActiveSelf) return;
        List.SetActive(false);
        foreach (var item in _items) GameObject.DestroyImmediate(item);
        _items.Clear();
    }

    void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
