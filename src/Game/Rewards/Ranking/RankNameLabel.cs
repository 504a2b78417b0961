/*
 * Writes the label once, in Start, so Bind has to come before it and the node must already have
 * its index.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>A reached node's label: "Rank {n}".</summary>
public class RankNameLabel : Component
{
    RankingItem? item;
    Text? label;

    public void Bind(RankingItem node, Text? text)
    {
        item = node;
        label = text;
    }

    protected override void Start()
    {
        // Index is -1 until the node is initialised; index 0 reads as rank 1.
        if (item == null || label == null || item.Index < 0) return;
        label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("UI_RANK_NUM"), item.Index + 1);
    }
}
