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
        if (icon != null && type >= 0 && type < iconSprites.Length)
        {
            var handle = Catalog.LoadAsync<Sprite>(ArtCatalog.IconPrefix + iconSprites[type]);
            if (cachedOperation is { IsValid: true } old && !ReferenceEquals(old, handle)) old.Release();
            cachedOperation = handle;
            handle.Completed += h =>
            {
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

/// <summary>The reward widget's look: a round glowing tile with the icon and the amount under it.</summary>
public static class RewardTemplate
{
    public const float Width = 230f;

    public static GameObject Build(Theme t) =>
        Ui.Node("Reward", size: new Vector2(Width, 280), children: new[]
        {
            Ui.Panel("Disc", new PanelStyle
            {
                Fill = new Color32(255, 255, 255, 60), Radius = 999f, Border = new Color32(255, 236, 150, 200), BorderWidth = 5f,
            }, anchor: Anchor.Top, size: new Vector2(200, 200), raycastTarget: false),
            Ui.Image("Icon", null, anchor: Anchor.Top, size: new Vector2(160, 160), position: new Vector2(0, -20), color: Color32.Clear, raycastTarget: false),
            Ui.Text("Amount", "+ 0", t.Counter with { Size = 58f, Outline = new Color32(40, 20, 90), OutlineWidth = 5f }, anchor: Anchor.Bottom,
                size: new Vector2(Width, 80), position: new Vector2(0, 0), literal: true, wrap: false),
        })
        .With<Animator>(a =>
        {
            a.AddState("Appear", 0.35f, pose: (an, p) => Scale(an, Ease.Evaluate(EaseType.OutBack, p)), next: "Still");
            a.AddState("Still", 1f, loop: true, pose: (an, p) => Scale(an, 1f));
            a.AddState(Reward.HighlightTrigger, 0.4f, pose: (an, p) => Scale(an, 1f + 0.25f * MathF.Sin(p * MathF.PI)), next: "Still");
            a.AddState(Reward.HideTrigger, 0.3f, pose: (an, p) => Scale(an, 1f - Ease.Evaluate(EaseType.InBack, p)), next: "Gone");
            a.AddState("Gone", 1f, loop: true, pose: (an, p) => Scale(an, 0f));
            a.AddTransition(Reward.HighlightTrigger, Reward.HighlightTrigger);
            a.AddTransition(Reward.HideTrigger, Reward.HideTrigger);
            a.DefaultState = "Appear";
        })
        .With<Reward>();

    static void Scale(Animator a, float s) => RectTransform.Of(a.GameObject).LocalScale = new Vector2(MathF.Max(s, 0f));
}
