using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The chest popup's layout: the title, the coin counter the coins fly to, the glow behind the chest, the
/// spot the 3D chest stands on (a tap there opens it), the row of rewards that rises out of it, and the
/// claim and claim-x2 buttons.
/// </summary>
public static class OpenChestTemplate
{
    public const string TitleName = "Title";
    public const string HintName = "Hint";

    public static void Register()
    {
        ChestArt.Register();
        Popups.RegisterTemplate(UINameConstants.OpenChest, () => Build(Theme.Current));
    }

    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = new Color32(40, 20, 90), OutlineWidth = size * 0.09f };

    static GameObject Keyed(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>A button whose label follows a text key.</summary>
    public static GameObject Labelled(GameObject button, string key, string fallback)
    {
        if (button.FindDeep("Label") is { } label) ShellTemplates.Localized(label, key, fallback);
        return button;
    }

    public static GameObject Build(Theme t)
    {
        var coinBar = HomeTemplates.BuildCoinBar(t);
        coinBar.FindDeep("PlusButton")?.SetActive(false);
        coinBar.AddComponent<CoinBar>();
        coinBar.SetActive(false);
        var root = Ui.Node(UINameConstants.OpenChest, anchor: Anchor.Stretch, children: new[]
        {
            // the chest screen darkens whatever it opens over, however many popups lie below
            Ui.Panel("Backdrop", new PanelStyle { Fill = new Color32(16, 10, 48, 150), FillBottom = new Color32(8, 4, 24, 200), Radius = 0f }, anchor: Anchor.Stretch, raycastTarget: false),
            Ui.SafeArea("Safe", children: new GameObject?[]
            {
                coinBar,
                Keyed(Ui.Text(TitleName, "Star Chest", Big(t, 92f), anchor: Anchor.Top, size: new Vector2(1000, 140), position: new Vector2(0, -250), wrap: false),
                    "UI_STAR_CHEST", "Star Chest"),
                Ui.Node("ParticleParent", anchor: Anchor.Center, size: new Vector2(10, 10), position: new Vector2(0, -60)),
                Ui.Node("ChestParent", anchor: Anchor.Center, size: new Vector2(460, 400), position: new Vector2(0, -140)),
                Ui.Button(OpenChest.OpenButtonName, new ButtonStyle { Panel = new PanelStyle { Fill = Color32.Clear } }, "",
                    anchor: Anchor.Center, size: new Vector2(640, 700), position: new Vector2(0, -160), children: new[]
                {
                    Keyed(Ui.Text(HintName, "Tap to open!", Big(t, 64f), anchor: Anchor.Bottom, size: new Vector2(900, 110), position: new Vector2(0, -20), wrap: false),
                        "UI_TAP_TO_OPEN", "Tap to open!").With<Breathe>(b => { b.amount = 0.06f; b.period = 1.1f; }),
                }).With(go => go.SetActive(false)),
                Ui.Row("RewardGroup", spacing: 20f, anchor: Anchor.Center, size: new Vector2(1000, 290), position: new Vector2(0, 420))
                    .With<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; }),
                CollectionTemplates.BuildRow(t).With(go => { go.Rect().Set(Anchor.Center, new Vector2(940, 230), new Vector2(0, 120)); go.SetActive(false);
                    // the set's popup belongs to the collections tab, not over a chest
                    go.FindDeep(CollectionTemplates.InfoButtonName)?.SetActive(false); })
                    .With<CanvasGroup>(),
                Ui.Node("CardParticleParent", anchor: Anchor.Center, size: new Vector2(10, 10), position: new Vector2(0, 380)).With(go => go.SetActive(false)),
                Labelled(Ui.Button(OpenChest.CollectionClaimButtonName, t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 64f } }, "Claim",
                    anchor: Anchor.Bottom, size: new Vector2(520, 170), position: new Vector2(0, 330)), "UI_CLAIM", "Claim").With(go => go.SetActive(false)),
                Labelled(Ui.Button(OpenChest.ClaimX2ButtonName, t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 64f } }, "Claim x2",
                    anchor: Anchor.Bottom, size: new Vector2(600, 170), position: new Vector2(0, 330), children: new[]
                {
                    Ui.Text("VideoIcon", "▶", t.Heading with { Size = 56f }, anchor: Anchor.Left, size: new Vector2(90, 90), position: new Vector2(50, 4), literal: true),
                }), "UI_CLAIM_X2", "Claim x2").With(go => go.SetActive(false)),
                Labelled(Ui.Button(OpenChest.ClaimButtonName, t.PrimaryButton with { Label = t.PrimaryButton.Label with { Size = 54f } }, "Claim",
                    anchor: Anchor.Bottom, size: new Vector2(420, 130), position: new Vector2(0, 170)), "UI_CLAIM", "Claim")
                    .With(go => go.SetActive(false)),
            }),
        });
        root.AddComponent<Animator>(); // the popup's own states, set up below once the group exists
        var animator = root.GetComponent<Animator>()!;
        var group = root.FindDeep("RewardGroup")!;
        animator.AddState(OpenChest.IdleState, 1f, loop: true);
        animator.AddState(OpenChest.ShowTrigger, 0.55f, pose: (a, p) => ShowPose(group, p), next: OpenChest.IdleState);
        animator.AddTransition(OpenChest.ShowTrigger, OpenChest.ShowTrigger);
        var row = root.FindDeep("CollectionRow")!;
        var chestSpot = root.FindDeep("ChestParent")!;
        var setClaim = root.FindDeep(OpenChest.CollectionClaimButtonName)!;
        animator.AddState(OpenChest.Phase2State, OpenChest.PHASE2_ANIM_TIMER, pose: (a, p) => Phase2Pose(group, row, chestSpot, p));
        animator.AddState(OpenChest.Phase3State, OpenChest.PHASE3_ANIM_TIMER, pose: (a, p) => Phase3Pose(setClaim, p));
        animator.DefaultState = OpenChest.IdleState;
        root.AddComponent<UIPopup>().SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false);
        root.AddComponent<OpenChest>();
        return root;
    }

    /// <summary>The rewards rise out of the chest, growing as they come.</summary>
    static void ShowPose(GameObject group, float p)
    {
        float e = Ease.Evaluate(EaseType.OutBack, p);
        var rt = RectTransform.Of(group);
        rt.AnchoredPosition = new Vector2(0, 60f + 360f * Ease.Evaluate(EaseType.OutQuad, p));
        rt.LocalScale = new Vector2(0.3f + 0.7f * e);
        if (group.GetComponent<CanvasGroup>() is { } g) g.Alpha = MathF.Min(1f, p * 2f);
    }

    static readonly Vector2 ChestSpotSize = new(460, 400);

    /// <summary>
    /// The card goes into its set: the chest shrinks away, the set's row comes up in its place and the
    /// card, shrinking and fading, flies onto the row's picture.
    /// </summary>
    static void Phase2Pose(GameObject card, GameObject row, GameObject chestSpot, float p)
    {
        float away = Ease.Evaluate(EaseType.InBack, Math.Clamp(p / 0.35f, 0f, 1f));
        RectTransform.Of(chestSpot).SizeDelta = ChestSpotSize * MathF.Max(0f, 1f - away);
        // shrunk away, the chest leaves the screen (its stage hides the model with its spot)
        if (chestSpot.ActiveSelf != away < 1f) chestSpot.SetActive(away < 1f);
        float rise = Math.Clamp((p - 0.1f) / 0.3f, 0f, 1f);
        var rowRt = RectTransform.Of(row);
        rowRt.LocalScale = new Vector2(0.8f + 0.2f * Ease.Evaluate(EaseType.OutBack, rise));
        if (row.GetComponent<CanvasGroup>() is { } rowGroup) rowGroup.Alpha = rise;
        float fly = Ease.Evaluate(EaseType.InOutQuad, Math.Clamp((p - 0.3f) / 0.6f, 0f, 1f));
        var cardRt = RectTransform.Of(card);
        var start = new Vector2(0, 420f);
        var target = row.FindDeep("Avatar") is { } avatar ? FlightPoints.AnchoredPositionOver(cardRt, RectTransform.Of(avatar).ScreenPivot) : rowRt.AnchoredPosition;
        cardRt.AnchoredPosition = Vector2.Lerp(start, target, fly);
        cardRt.LocalScale = new Vector2(1f - 0.7f * fly);
        if (card.GetComponent<CanvasGroup>() is { } cardGroup) cardGroup.Alpha = 1f - Math.Clamp((fly - 0.7f) / 0.3f, 0f, 1f);
    }

    /// <summary>The set's claim button pops up under its reward.</summary>
    static void Phase3Pose(GameObject setClaim, float p)
    {
        if (!setClaim.ActiveSelf) setClaim.SetActive(true);
        RectTransform.Of(setClaim).LocalScale = new Vector2(Ease.Evaluate(EaseType.OutBack, Math.Clamp(p, 0f, 1f)));
    }
}
