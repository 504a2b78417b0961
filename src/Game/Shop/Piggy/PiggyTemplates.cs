/*
 * Builds the object trees for the piggy button and its two popups, and poses their animations in
 * code. Register hands Popups a factory for each popup, which builds the tree and then adds its
 * behaviour; BuildButton returns the button without one. The node names are a contract: the
 * behaviours look their parts up by name in Awake, so a renamed node leaves its field null.
 * Animator states are tied in the same way, through constants shared with the behaviours. In the
 * drop, the coins' animation events drive the counter and the piggy's squash.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The piggy bank's screens: the home tab's piggy button, the purchase popup "PiggyBank" and the coin
/// drop "PiggyAnim". Laid out on the 1080-wide canvas.
/// </summary>
public static class PiggyTemplates
{
    public const string ButtonName = "PiggyBank";
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 Gold = Color32.FromHex(0xFFC83D), GoldDark = Color32.FromHex(0xE08E00);

    public static void Register()
    {
        // The lambdas put off reading the theme and the piggy bank's state until a popup is built.
        // The behaviour is added last because its Awake looks for the UIPopup and the named
        // children.
        Popups.RegisterTemplate(UINameConstants.PiggyBankPopup, () => BuildPopup(Theme.Current).With<PiggyBankPopup>());
        Popups.RegisterTemplate(UINameConstants.PiggyAnim, () => BuildDrop(Theme.Current).With<PiggyAnimationController>());
    }

    static Sprite Icon(string id, int size = ArtCatalog.IconSize) => IconSprites.Get(id, size);

    /// <summary>
    /// The outline grows with the text at 9% of its size, so size 64 gets 5.76.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    static GameObject WithCoin(GameObject text)
    {
        // The coin is put at index 0, which the sprite=0 tag in CoinPrefix and CounterFormat
        // refers to. The object must carry a Text, or this throws.
        text.GetComponent<Text>()!.Sprites = new[] { Icon("coin", 96) };
        return text;
    }

    // ---------------------------------------------------------------- the home button

    /// <summary>The home tab's piggy: the piggy with its saving in a bubble under it; the behaviour joins it with the tab's.</summary>
    public static GameObject BuildButton(Theme t) =>
        Ui.Button(ButtonName, Icon("piggy_bank"), anchor: Anchor.Left, size: new Vector2(170, 170), position: new Vector2(100, 250), children: new[]
        {
            Ui.Panel("Bubble", t.Pill with { Fill = new Color32(46, 26, 120, 220), Border = Gold, BorderWidth = 4f }, anchor: Anchor.Bottom,
                size: new Vector2(170, 62), position: new Vector2(0, -40), raycastTarget: false, children: new[]
            {
                WithCoin(Ui.Text("Amount", "", Big(t, 38f) with { AutoSizeMin = 24f }, anchor: Anchor.Stretch, wrap: false)),
            }),
        })
        .With<Animator>(a =>
        {
            // Turns the piggy upright again, as the wobble can be left at any tilt.
            a.AddState(PiggyBankButton.NormalState, 1f, loop: true, pose: (an, _) => an.GameObject.Rect().Rotation = 0f);
            // full: a happy wobble that asks to be broken open
            a.AddState(PiggyBankButton.FullState, 1.1f, loop: true, pose: (an, k) =>
            {
                // Two swings per loop, damped to nothing at k = 0.625, so the piggy rests for
                // about the last 0.4 s. At k = 0.125 the sine is 1 and the damping 0.8, which
                // gives 7.2 degrees.
                an.GameObject.Rect().Rotation = 9f * MathF.Sin(k * MathF.Tau * 2f) * MathF.Max(0f, 1f - k * 1.6f);
                // Swells to 1.05 at k = 0.25 and is back at 1 from k = 0.5 on, since the negative
                // half of the sine is cut off.
                an.GameObject.Transform.LocalScale = new Vector3(1f + 0.05f * MathF.Max(0f, MathF.Sin(k * MathF.Tau)));
            });
            a.DefaultState = PiggyBankButton.NormalState;
        });

    // ---------------------------------------------------------------- the purchase popup

    public static GameObject BuildPopup(Theme t)
    {
        var piggy = PiggyBankSystem.Instance;
        // Picks the picture once, while building; with no system the ordinary piggy is used.
        bool full = piggy?.IsPiggyBankFull() == true;
        // where the middle value sits along the bar
        float midAt = piggy is { IsLoaded: true } ? Math.Clamp(piggy.PIGGY_MIDDLE_VALUE / (float)piggy.PIGGY_MAXIMUM_VALUE, 0f, 1f) : 1f / 3f;
        // IsLoaded guarantees a cap above zero, so the division for midAt holds; before that a
        // third is used. With a middle value of 1000 and a cap of 3000, midAt is 1/3: the mark
        // sits 240 from the bar's left end, and its label, placed from the centre, at 720 * (1/3 -
        // 1/2) = -120, which is the same spot.
        const float barWidth = 720f;
        // The fill, values and description start empty or at zero and are set by
        // PiggyBankPopup.Start. Overlay taps are off at first because the popup turns them on
        // itself after its delay.
        return Ui.Node(UINameConstants.PiggyBankPopup, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(900, 1240), new[]
            {
                Ui.Image("PiggyImage", Icon(full ? "piggy_bank_full" : "piggy_bank", 256), anchor: Anchor.Top, size: new Vector2(400, 400), position: new Vector2(0, -110))
                    .With<Bob>(),
                Ui.Panel("CurrentPill", t.Pill with { Fill = new Color32(46, 26, 120, 230), Border = Gold, BorderWidth = 5f }, anchor: Anchor.Top,
                    size: new Vector2(420, 110), position: new Vector2(0, -520), raycastTarget: false, children: new[]
                {
                    Ui.Image("CoinIcon", Icon("coin", 128), anchor: Anchor.Left, size: new Vector2(96, 96), position: new Vector2(20, 0)),
                    Ui.Text("Current", "0", Big(t, 64f), anchor: Anchor.Stretch, literal: true, wrap: false)
                        .With(go => { go.Rect().OffsetMin = new Vector2(110, 0); go.Rect().OffsetMax = new Vector2(-20, 0); }),
                }),
                Ui.Panel("Bar", t.Inset with { Radius = 28f }, anchor: Anchor.Top, size: new Vector2(barWidth, 56), position: new Vector2(0, -670), raycastTarget: false, children: new[]
                {
                    Ui.Image("Fill", null, anchor: Anchor.Stretch, color: Gold, type: ImageType.Filled)
                        .With(go => { go.Rect().OffsetMin = new Vector2(8, 8); go.Rect().OffsetMax = new Vector2(-8, -8); go.GetComponent<Image>()!.FillAmount = 0f; }),
                    Ui.Panel("MidMark", new PanelStyle { Fill = Color32.White, Radius = 4f, Border = Ink, BorderWidth = 2f }, anchor: Anchor.Left,
                        size: new Vector2(10, 76), position: new Vector2(barWidth * midAt, 0), raycastTarget: false),
                }),
                WithCoin(Ui.Text("MidValue", "", t.Body with { Size = 40f, Bold = true }, anchor: Anchor.Top, size: new Vector2(260, 60),
                    position: new Vector2(barWidth * (midAt - 0.5f), -740), wrap: false)),
                WithCoin(Ui.Text("MaxValue", "", t.Body with { Size = 40f, Bold = true, Align = TextAlign.Right }, anchor: Anchor.Top, size: new Vector2(300, 60),
                    position: new Vector2(barWidth / 2f - 150f, -740), wrap: false)),
                Ui.Text("Description", "", t.Body with { Size = 42f, AutoSizeMin = 30f }, anchor: Anchor.Top, size: new Vector2(780, 170), position: new Vector2(0, -830),
                    overflow: TextOverflow.Ellipsis),
                Ui.Button(PiggyBankPopup.BuyButtonName, t.ConfirmButton, "", anchor: Anchor.Bottom, size: new Vector2(520, 150), position: new Vector2(0, 70), children: new[]
                {
                    Ui.Text("Price", IAPHelper.DefaultPrice, Big(t, 64f) with { ShadowOffset = new Vector2(0, -6) }, anchor: Anchor.Stretch, literal: true, wrap: false)
                        .With(go => { go.Rect().OffsetMin = new Vector2(24, 16); go.Rect().OffsetMax = new Vector2(-24, -8); }),
                }),
                Ui.Button(PiggyBankPopup.CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, PopUpManager.TitleName),
        })
        .With<UIPopup>(p => p.SetCloseSwitches(backButton: true, anyTap: false, containerTap: false, overlayTap: false))
        .With(go => ShellTemplates.Localized(go.FindDeep(PopUpManager.TitleName)!, "UI_PIGGY_BANK", "Piggy Bank"));
    }

    // ---------------------------------------------------------------- the coin drop

    // the coins appear just under the counter and fall into the slot
    const float DropHeight = 300f;

    /// <summary>
    /// The amount group starts hidden and is shown by the drop's routine. "Coins" is the parent for
    /// the copied coins, so their fall is measured from its position. Every close switch is off:
    /// the routine hides the popup when the drop has ended, which keeps a tap from cutting the
    /// count short.
    /// </summary>
    public static GameObject BuildDrop(Theme t) =>
        Ui.Node(UINameConstants.PiggyAnim, children: new[]
        {
            Ui.Node("Stage", anchor: Anchor.Center, size: new Vector2(900, 1100), position: new Vector2(0, 40), children: new[]
            {
                Ui.Panel("AmountGroup", t.Pill with { Fill = new Color32(46, 26, 120, 230), Border = Gold, BorderWidth = 5f }, anchor: Anchor.Top,
                    size: new Vector2(460, 130), position: new Vector2(0, -40), raycastTarget: false, children: new[]
                {
                    WithCoin(Ui.Text("Counter", "", Big(t, 84f) with { AutoSizeMin = 40f }, anchor: Anchor.Stretch, wrap: false)),
                }).With(go => go.SetActive(false)),
                Ui.Node("Coins", anchor: Anchor.Center, size: new Vector2(10, 10), position: new Vector2(0, 40), children: new[]
                {
                    BuildCoin(),
                }),
                Ui.Image("Piggy", Icon("piggy_bank", 384), anchor: Anchor.Bottom, size: new Vector2(560, 560), position: new Vector2(0, 60))
                    .With<Animator>(a =>
                    {
                        // Also the state the squash returns to, so the scale is put back to
                        // exactly one.
                        a.AddState("Idle", 1f, loop: true, pose: (an, _) => an.GameObject.Transform.LocalScale = Vector3.One);
                        // a coin went in: a quick squash and stretch
                        a.AddState(PiggyAnimationController.NotFullTrigger, 0.28f, pose: (an, k) =>
                        {
                            // s runs 0, 1, 0 over the state, so the squash starts and ends at
                            // normal size; halfway the piggy is 1.08 wide and 0.93 high.
                            float s = MathF.Sin(k * MathF.PI);
                            an.GameObject.Transform.LocalScale = new Vector3(1f + 0.08f * s, 1f - 0.07f * s, 1f);
                        }, next: "Idle");
                        // The state shares its name with the trigger the controller sets. With the
                        // default counts, 10 coins share 2 s and fall 0.2 s apart, less than the
                        // 0.28 s squash, so the trigger can come again while the state is still
                        // playing.
                        a.AddTransition(PiggyAnimationController.NotFullTrigger, PiggyAnimationController.NotFullTrigger);
                        a.DefaultState = "Idle";
                    }),
            }),
        })
        .With<UIPopup>(p => p.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false));

    /// <summary>One falling coin: it drops into the slot and lands, or, on a full piggy, bounces off and fades.</summary>
    static GameObject BuildCoin() =>
        Ui.Image("CoinTemplate", Icon("coin", 128), anchor: Anchor.Center, size: new Vector2(120, 120))
            .With<PiggyCoinAnimEventHandler>()
            .With<Animator>(a =>
            {
                // The squared k makes the coin speed up as it falls: 300 above the container at
                // the start, 225 at half time, 0 on landing. It turns once and shrinks to 0.65 on
                // the way.
                a.AddState("Drop", 0.5f, pose: (an, k) =>
                {
                    var rt = an.GameObject.Rect();
                    rt.AnchoredPosition = new Vector2(0f, DropHeight * (1f - k * k));
                    rt.Rotation = 360f * k;
                    an.GameObject.Transform.LocalScale = new Vector3(1f - 0.35f * k * k);
                });
                // Each landing takes one amount off the controller's queue, so a coin in this
                // state must raise its arrival exactly once or the counter stops short of the
                // saving.
                a.AddEvent("Drop", 1f, an =>
                {
                    an.GameObject.GetComponent<PiggyCoinAnimEventHandler>()?.OnAnimEventCoinArrival();
                    an.GameObject.SetActive(false);
                });
                // The fall takes the first 0.4 s and the bounce the rest. With the defaults the
                // routine waits 1.2 s after the last coin starts before it hides the popup, so
                // these 0.8 s fit; a much longer state would be cut off.
                a.AddState(PiggyAnimationController.FullCoinState, 0.8f, pose: (an, k) =>
                {
                    var rt = an.GameObject.Rect();
                    if (k < 0.5f)
                    {
                        // Stretches the first half of k to 0..1, so the fall has the same curve as
                        // in "Drop".
                        float d = k / 0.5f;
                        rt.AnchoredPosition = new Vector2(0f, DropHeight * (1f - d * d));
                    }
                    else
                    {
                        float b = (k - 0.5f) / 0.5f;
                        // Starts at (0, 0), where the fall ended, so there is no jump. Halfway it
                        // is at (130, 160) and at the end at (260, -120), below the slot and to
                        // the side.
                        rt.AnchoredPosition = new Vector2(260f * b, 220f * MathF.Sin(b * MathF.PI) - 120f * b);
                        an.GameObject.GetComponent<Image>()!.Color = Color32.White with { A = (byte)(255 * (1f - b)) };
                    }
                    rt.Rotation = 540f * k;
                });
                // Raised at the moment of impact, the same 0.5 where the pose turns from fall to
                // bounce; the two must change together. The coin stays visible for the bounce, so
                // a second event switches it off at the end.
                a.AddEvent(PiggyAnimationController.FullCoinState, 0.5f, an => an.GameObject.GetComponent<PiggyCoinAnimEventHandler>()?.OnAnimEventFullCoinArrival());
                a.AddEvent(PiggyAnimationController.FullCoinState, 1f, an => an.GameObject.SetActive(false));
                // An activated copy drops without being told to. For a coin past the cap the
                // controller calls Play right after spawning it, so "Drop" is left before its
                // landing event.
                a.DefaultState = "Drop";
            })
            .With(go => go.SetActive(false));
}
