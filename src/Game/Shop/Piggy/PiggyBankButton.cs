/*
 * Keeps the home piggy's label, bubble and animation in step with the saving. Awake finds the
 * parts, Start subscribes to the system's events and publishes the button's position for the coin
 * flights, and OnDestroy undoes both. Value events reach SetText, which writes the label, refits
 * the bubble and ends in CheckFull; OnEnable and a language change go straight to CheckFull.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The home tab's piggy bank: the saving (or the word for full) in its bubble, a wobble when full, and a
/// tap that opens the purchase popup. Hidden while the piggy bank is locked; follows the saving through
/// the piggy bank's value event.
/// </summary>
public class PiggyBankButton : Component
{
    public const string NormalState = "Normal";
    public const string FullState = "Full";
    public const string CoinPrefix = "<sprite=0/> ";

    public Text? txtPiggyAmount;
    public RectTransform? textBubble;
    public Animator? buttonAnimator;
    readonly PressLock isPressed = new();
    PiggyBankSystem? system;
    Localization? localization;

    public bool IsPressed => isPressed.Held;

    protected override void Awake()
    {
        txtPiggyAmount ??= GameObject.FindDeep("Amount")?.GetComponent<Text>();
        textBubble ??= GameObject.FindDeep("Bubble")?.GetComponent<RectTransform>();
        buttonAnimator ??= GetComponent<Animator>();
        GetComponent<Button>()?.onClick.AddListener(OnButtonPressed);
    }

    protected override void Start()
    {
        system = PiggyBankSystem.Instance;
        if (system != null) system.piggyButtonPosition = Transform;
        localization = Localization.Instance;
        // A number needs no translation, so CheckFull, which rewrites only the word for full, is
        // enough here.
        if (localization != null) localization.languageChangedEvent += CheckFull;
        if (system != null)
        {
            system.onPiggyValueChange += SetTextOnValueChange;
            // a home built before the record has loaded shows the piggy once it has
            if (!system.IsLoaded) system.Loaded += OnSystemLoaded;
            // Hiding the object leaves the handlers attached, so Loaded can still bring it back.
            if (!system.IsUnlocked()) GameObject.SetActive(false);
        }
        else GameObject.SetActive(false);
    }

    void OnSystemLoaded()
    {
        if (system != null) system.Loaded -= OnSystemLoaded;
        if (!IsAlive || system == null || !system.IsUnlocked()) return;
        GameObject.SetActive(true);
        SetText(false, 0);
    }

    protected override void OnEnable() => CheckFull();

    public void SetTextOnValueChange(int value) => SetText(true, value);

    /// <summary>
    /// With isManual the given value decides the label, so a drop can show 300 while 350 is stored
    /// under a cap of 1000. Without it, value is ignored and the clamped saving is read.
    /// </summary>
    public void SetText(bool isManual, int value)
    {
        var piggy = PiggyBankSystem.Instance;
        string text = Localization.Get("UI_FULL");
        if (piggy != null)
        {
            if (isManual)
            {
                if (value < piggy.PIGGY_MAXIMUM_VALUE) text = CoinPrefix + value;
            }
            else if (!piggy.IsPiggyBankFull()) text = CoinPrefix + piggy.GetPiggyBankSaving();
        }
        if (txtPiggyAmount != null)
        {
            txtPiggyAmount.Value = text;
            FitBubble();
        }
        CheckFull();
    }

    /// <summary>The bubble hugs its label.</summary>
    void FitBubble()
    {
        if (textBubble == null || txtPiggyAmount == null) return;
        // 56 units are added around the text and 130 is the least width: a 60-wide label gives
        // 130, a 100-wide one 156.
        float width = txtPiggyAmount.RenderedSize.X + 56f;
        textBubble.SizeDelta = new System.Numerics.Vector2(Math.Max(130f, width), textBubble.SizeDelta.Y);
    }

    /// <summary>
    /// Goes by the stored saving, not by the value given to SetText. An inactive button is skipped,
    /// since OnEnable checks again once it shows.
    /// </summary>
    public void CheckFull()
    {
        if (!IsAlive || !GameObject.ActiveInHierarchy) return;
        var piggy = PiggyBankSystem.Instance;
        if (piggy == null || !piggy.IsPiggyBankFull())
        {
            buttonAnimator?.Play(NormalState);
            return;
        }
        if (txtPiggyAmount != null)
        {
            txtPiggyAmount.Value = Localization.Get("UI_FULL");
            FitBubble();
        }
        buttonAnimator?.Play(FullState);
    }

    public async void OnButtonPressed()
    {
        // A press that does not get the lock opens nothing.
        if (!await isPressed.Press(this)) return;
        Popups.ShowPopup(UINameConstants.PiggyBankPopup, queued: true);
        isPressed.Release();
    }

    protected override void OnDestroy()
    {
        if (localization != null) localization.languageChangedEvent -= CheckFull;
        if (system != null)
        {
            system.onPiggyValueChange -= SetTextOnValueChange;
            system.Loaded -= OnSystemLoaded;
            // Cleared only if it is still this button's own, so a newer button's position
            // survives.
            if (ReferenceEquals(system.piggyButtonPosition, Transform)) system.piggyButtonPosition = null;
        }
    }
}
