/*
 * Writes the profile's coins into the "CoinText" label, once on enabling and then on each change
 * event until disabled.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>The shop's own coin count, following the profile while enabled.</summary>
public class CoinCounterText : Component
{
    Text? text;
    UserProfile? profile;

    protected override void OnEnable()
    {
        text ??= GameObject.FindDeep("CoinText")?.GetComponent<Text>();
        profile = GameMaster.Instance?.GetUserProfile();
        if (profile == null) return;
        profile.InGameCurrencyChanged += Show;
        Show(profile.InGameCurrency);
    }

    protected override void OnDisable()
    {
        // Uses the stored profile, so the handler is removed from the very object it was added to.
        if (profile != null) profile.InGameCurrencyChanged -= Show;
    }

    void Show(int coins)
    {
        if (text != null) text.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
