/*
 * Builds the reward widget in code: a disc, an icon, an amount text, an animator and the Reward
 * component that drives them. Reward finds its parts by the names "Icon" and "Amount", and its
 * triggers reach the states named by its constants. Every state only scales the root, so disc,
 * icon and amount move together.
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

/// <summary>The reward widget's look: a round glowing tile with the icon and the amount under it.</summary>
public static class RewardTemplate
{
    public const float Width = 230f;

    /// <summary>
    /// The icon starts transparent and without a sprite, so nothing is drawn in its place until
    /// Reward has loaded one and turns it white.
    /// </summary>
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
            // Half a sine wave: scale 1 at the start, 1.25 halfway and 1 again at the end, so it
            // joins "Still" without a jump.
            a.AddState(Reward.HighlightTrigger, 0.4f, pose: (an, p) => Scale(an, 1f + 0.25f * MathF.Sin(p * MathF.PI)), next: "Still");
            a.AddState(Reward.HideTrigger, 0.3f, pose: (an, p) => Scale(an, 1f - Ease.Evaluate(EaseType.InBack, p)), next: "Gone");
            // Holds the scale at zero after hiding; the object itself stays active.
            a.AddState("Gone", 1f, loop: true, pose: (an, p) => Scale(an, 0f));
            a.AddTransition(Reward.HighlightTrigger, Reward.HighlightTrigger);
            a.AddTransition(Reward.HideTrigger, Reward.HideTrigger);
            a.DefaultState = "Appear";
        })
        .With<Reward>();

    /// <summary>
    /// Back easing runs outside 0 to 1, and a negative scale would mirror the widget, so it stops
    /// at zero.
    /// </summary>
    static void Scale(Animator a, float s) => RectTransform.Of(a.GameObject).LocalScale = new Vector2(MathF.Max(s, 0f));
}
