/*
 * Shows one chest reward by loading the icon for its type and writing its amount as text.
 * Initialize sets both, then SetNextAmount may count the amount up and the trigger methods start
 * animator states by name. The icon arrives later through the load's completion callback, which
 * marks it dirty so that LateUpdate whitens it once more. The sprite handle is held until another
 * icon replaces it or the component is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Morvela3D;

/// <summary>One reward a chest shows: its icon (booster kinds 0..5, coins 6) and "+ N".</summary>
public class Reward : Component
{
    public const string HighlightTrigger = "highlight";
    public const string HideTrigger = "hide";
    public const string AmountFormat = "+ {0}";

    /// <summary>
    /// Indexed by the reward type, so the order is part of the contract: type 6 gives "coin".
    /// </summary>
    public string[] iconSprites =
    {
        "booster_magnet", "booster_undo", "booster_timer", "booster_fan", "booster_add_slot", "booster_thunder", "coin",
    };
    public Image? icon;
    public Text? txtNumber;
    public Color32 doubleColor = Color32.FromHex(0xFFE14D);
    public Animator? animator;
    public string rewardType = "";
    public int type;
    public int number;
    bool isDirty;
    AssetHandle<Sprite>? cachedOperation;

    public string RewardType => rewardType;
    public int Type => type;
    public int Number => number;

    protected override void Awake()
    {
        icon ??= GameObject.FindDeep("Icon")?.GetComponent<Image>();
        txtNumber ??= GameObject.FindDeep("Amount")?.GetComponent<Text>();
        animator ??= GetComponent<Animator>();
    }

    public void Initialize(int type, int number, string rewardType)
    {
        // A type outside the table starts no load and leaves the icon as it was, but the type and
        // amount below are still stored and shown.
        if (icon != null && type >= 0 && type < iconSprites.Length)
        {
            var handle = Catalog.LoadAsync<Sprite>(ArtCatalog.IconPrefix + iconSprites[type]);
            // If the catalogue hands back the handle already held, releasing it would drop the
            // sprite about to be used, so only a different one is released.
            if (cachedOperation is { IsValid: true } old && !ReferenceEquals(old, handle)) old.Release();
            cachedOperation = handle;
            handle.Completed += h =>
            {
                // The load can finish after the widget is destroyed.
                if (!IsAlive || icon == null) return;
                if (h.Status != AssetStatus.Succeeded || h.Result == null)
                {
                    Log.Error("Sprite load failed.");
                    return;
                }
                icon.Color = Color32.White;
                icon.Sprite = h.Result;
                isDirty = true;
            };
        }
        this.rewardType = rewardType;
        this.type = type;
        this.number = number;
        ShowNumber();
    }

    void ShowNumber()
    {
        if (txtNumber != null) txtNumber.Value = string.Format(CultureInfo.InvariantCulture, AmountFormat, number);
    }

    /// <summary>Counts the amount up to <paramref name="nextNumber"/>, <paramref name="step"/> a frame, in the doubling colour.</summary>
    public async Task SetNextAmount(int nextNumber, int step)
    {
        if (number < nextNumber && txtNumber != null) txtNumber.Color = doubleColor;
        // A step of zero or less would never reach the target, so it counts by one. From 10 to 25
        // with step 6 the text shows 16, 22, then 25, as Math.Min stops the overshoot.
        step = Math.Max(step, 1);
        while (number < nextNumber && IsAlive)
        {
            number = Math.Min(number + step, nextNumber);
            ShowNumber();
            await Tasks.WaitForEndOfFrame();
        }
    }

    public void TriggerHighlight() => animator?.SetTrigger(HighlightTrigger);

    public void TriggerHide() => animator?.SetTrigger(HideTrigger);

    /// <summary>
    /// Falls back to the widget's own position when there is no icon.
    /// </summary>
    public Vector3 GetIconPosition() => (icon?.GameObject ?? GameObject).Transform.Position;

    public void SetRewardType(string value) => rewardType = value;

    protected override void LateUpdate()
    {
        if (!isDirty || icon == null) return;
        icon.Color = Color32.White;
        isDirty = false;
    }

    protected override void OnDestroy()
    {
        if (cachedOperation is { IsValid: true }) cachedOperation.Release();
    }
}
