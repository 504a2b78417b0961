/*
 * Adds booster amounts to the coin pack. On enabling, the base class hooks up price and purchase
 * first, then SetValue writes the coins and tags from the pack's Bundle.
 */
using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>A pack with boosters: a tag per booster kind and the icons its "+N" counters rise from.</summary>
public class BundlePackage : CoinPackage
{
    public const string AmountFormat = "x{0}";

    public Text[] amounts = Array.Empty<Text>();
    public Transform?[] iconsTransf = new Transform?[Bundle.BoosterKinds];

    public Transform?[] IconsTransf => iconsTransf;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetValue();
    }

    public virtual void SetValue()
    {
        // Without a handler the default Bundle applies, and the tags read "x0".
        var b = PackagesHandler.Instance?.GetBundle(packageName) ?? default;
        if (coinAmount != null) coinAmount.Value = string.Format(CoinFormat, b.Gold);
        // A tag's index is its booster kind, so four tags show kinds 0 to 3.
        for (int kind = 0; kind < amounts.Length && kind < Bundle.BoosterKinds; kind++)
            if (amounts[kind] != null) amounts[kind].Value = string.Format(AmountFormat, b.Booster(kind));
    }
}
