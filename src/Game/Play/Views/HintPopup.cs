using System.Globalization;
using System.Text;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The hint popup "Hint": one mechanic's name, its description with its first number in colour, its
/// picture, and a tap-to-continue line that comes after a delay; until then taps do nothing, then one tap
/// closes it. A tutorial script's popup command and the pause menu's learn tab both open it.
/// </summary>
public class HintPopup : Component, ITutorialHintPopup
{
    public const string HighlightOpen = "<color=#fffd3b>";
    public const string HighlightClose = "</color>";
    /// <summary>How long a popup opened without a mechanic ignores taps.</summary>
    public const float UninitializedDelay = 1f;

    public UIPopup? uiPopup;
    public GameAssetRef? assetRef;
    public Image? icon;
    public Text? tapToContinue;
    public Text? txtTitle, txtDescription;

    bool lockAction = true;
    bool isDirty;
    bool initialized;
    HintType hintType = HintType.NONE;

    public bool IsLocked => lockAction;
    public HintType Type => hintType;

    UIPopup? Popup => uiPopup ??= GetComponent<UIPopup>();

    protected override void Awake()
    {
        tapToContinue?.GameObject.SetActive(false);
        if (Popup is { } p) p.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false);
    }

    protected override void Start()
    {
        // opened by name without a mechanic (a script's popup command with no type): it still closes on a tap
        if (!initialized) ReleaseAfter(UninitializedDelay).Forget("[HintPopup] delay");
    }

    public void Initialize(HintType hintType, float delayTimer)
    {
        initialized = true;
        this.hintType = hintType;
        string titleKey = hintType.ToString().ToUpperInvariant();
        int? value = BoosterValue(titleKey);
        string description = value is { } count ? Localization.GetCounted(titleKey + "_DES", count) : Localization.Get(titleKey + "_DES");
        if (description == titleKey + "_DES") description = "";
        description = Describe(description, value);
        if (txtTitle != null) txtTitle.Value = Localization.Get(titleKey);
        if (txtDescription != null) txtDescription.Value = description;
        assetRef ??= GameAssetRef.Shared;
        assetRef.GetHintIcon((int)hintType, OnIconLoaded, this);
        ReleaseAfter(delayTimer).Forget("[HintPopup] delay");
    }

    void OnIconLoaded(AssetHandle<Sprite> handle)
    {
        if (!IsAlive || icon == null || handle.Status != AssetStatus.Succeeded || handle.Result is not { } sprite) return;
        icon.Sprite = sprite;
        isDirty = true;
    }

    protected override void LateUpdate()
    {
        if (!isDirty || icon == null) return;
        isDirty = false;
        icon.SetNativeSize();
        icon.Color = Color32.White;
    }

    async Task ReleaseAfter(float seconds)
    {
        lockAction = true;
        tapToContinue?.GameObject.SetActive(false);
        await Tasks.Delay((int)MathF.Floor(seconds * 1000f));
        if (!IsAlive) return;
        tapToContinue?.GameObject.SetActive(true);
        lockAction = false;
    }

    public void SetTextForBtnContinue(string localizeText)
    {
        if (tapToContinue != null) tapToContinue.Value = Localization.Get(localizeText);
    }

    /// <summary>A tap on the popup: ignored during the delay; afterwards the first one closes it.</summary>
    public void Hide()
    {
        if (lockAction) return;
        lockAction = true;
        Popup?.Hide();
    }

    protected override void OnDestroy() => assetRef?.Release(this);

    /// <summary>The value of the booster named like the mechanic (what its description's "{0}" stands for).</summary>
    static int? BoosterValue(string name)
    {
        var table = BoostersConfig.Instance;
        if (table == null) return null;
        for (int i = 0; i < table.Count; i++)
            if (table.GetConfig(i) is { } row && string.Equals(row.Name, name, StringComparison.OrdinalIgnoreCase)) return row.Value;
        return null;
    }

    /// <summary>
    /// The description as shown: its "{0}" filled with the booster's value (when there is one), then
    /// every whole run of digits equal to the first run wrapped in the highlight colour.
    /// </summary>
    public static string Describe(string description, int? value)
    {
        if (string.IsNullOrEmpty(description)) return "";
        if (value is { } v) description = description.Replace("{0}", v.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var runs = DigitRuns(description);
        if (runs.Count == 0) return description;
        string first = description.Substring(runs[0].Start, runs[0].Length);
        var sb = new StringBuilder(description.Length + 32);
        int at = 0;
        foreach (var (start, length) in runs)
        {
            if (length != first.Length || string.CompareOrdinal(description, start, first, 0, length) != 0) continue;
            sb.Append(description, at, start - at).Append(HighlightOpen).Append(first).Append(HighlightClose);
            at = start + length;
        }
        sb.Append(description, at, description.Length - at);
        return sb.ToString();
    }

    static List<(int Start, int Length)> DigitRuns(string s)
    {
        var runs = new List<(int, int)>();
        for (int i = 0; i < s.Length;)
        {
            if (!char.IsAsciiDigit(s[i])) { i++; continue; }
            int start = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            // a placeholder left unfilled ("{0}") is not a number of the text
            bool placeholder = start > 0 && s[start - 1] == '{' && i < s.Length && s[i] == '}';
            if (!placeholder) runs.Add((start, i - start));
        }
        return runs;
    }
}
