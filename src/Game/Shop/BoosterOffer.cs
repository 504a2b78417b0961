/*
 * Sells a fixed stack of one booster for coins. Initialize has to run first: it looks up the
 * catalogue row and sets the id and total price that Purchase later relies on. The buy and close
 * buttons each start an async method, and both share one lock and a short wait before acting.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>
/// The popup "BoosterOffer": a stack of one booster kind for coins, offered when the player reaches for a
/// booster that is out of stock. Too few coins send the player to the shop; the offer stays.
/// </summary>
public class BoosterOffer : BasePopup
{
    public const string LOCATION = "BoosterOffer";
    public const string IconKey = "Atlas/Icons_Big[{0}_yellow]";
    public const int PressWaitMs = 150;

    public Image? icon;
    public Text? title;
    public Text? description;
    public Text? amount;
    public Text? cost;
    public Transform? offerTransf;
    public BoosterConfig? config;
    public int realPrice;
    public int configID;
    UserProfile? _userProfile;
    AssetHandle<Sprite>? iconSpriteOperation;
    /// <summary>
    /// Keeps a second press from acting while one is being handled. Purchase clears it when done;
    /// closing and a missing row leave it set, since the popup is going away.
    /// </summary>
    bool lockAction;

    UserProfile? userProfile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    /// <summary>Fills the popup for a kind; a kind the catalogue has no row for (not loaded yet) closes the offer.</summary>
    public void Initialize(BoosterType boosterType)
    {
        configID = (int)boosterType;
        config = BoostersConfig.Instance?.GetConfig(configID);
        if (config == null)
        {
            Log.Warning("[BoosterOffer] no catalogue row for " + boosterType + ": the offer closes");
            lockAction = true;
            (popup ?? GetComponent<UIPopup>())?.Hide(instant: true);
            return;
        }
        if (amount != null) amount.Value = string.Format("x{0}", config.OfferAmount);
        // The price covers the whole stack: 3 boosters at 100 each cost 300, the sum that is
        // shown, checked and charged.
        realPrice = config.Price * config.OfferAmount;
        if (cost != null) cost.Value = string.Format(CoinPackage.CoinFormat, realPrice);
        // The kind's name forms the text and icon keys: Magnet gives "MAGNET", "MAGNET_DES" and
        // "Atlas/Icons_Big[magnet_yellow]".
        string key = boosterType.ToString().ToUpperInvariant();
        if (title != null) title.Value = Localization.Get(key);
        if (description != null) description.Value = SafeFormat(Localization.GetCounted(key + "_DES", config.Value), config.Value);
        if (icon == null) return;
        var op = Catalog.LoadAsync<Sprite>(string.Format(IconKey, boosterType.ToString().ToLowerInvariant()));
        iconSpriteOperation = op;
        op.Completed += h =>
        {
            if (!IsAlive || icon == null || !h.IsValid || h.Status != AssetStatus.Succeeded || h.Result == null) return;
            icon.Color = Color32.White;
            icon.Sprite = h.Result;
            icon.SetNativeSize();
        };
    }

    static string SafeFormat(string format, int value)
    {
        // A localized text with a broken placeholder is shown unformatted instead of stopping the
        // popup from filling.
        try { return string.Format(format, value); }
        catch (FormatException) { return format; }
    }

    public void OnPurchaseButtonPressed() => Purchase().Forget("[BoosterOffer] buy");

    async Task Purchase()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        // Waits in real time, so the button also works while the game's time scale is zero.
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        var profile = userProfile;
        if (profile == null || config == null)
        {
            lockAction = false;
            return;
        }
        if (profile.InGameCurrency < realPrice)
        {
            // Nothing is charged here and the lock is freed below, so the player can come back
            // from the shop and press again.
            GameMaster.Instance?.OpenShop();
        }
        else
        {
            // Source_ID numbers the boosters one above configID: kind 0 is logged as value 1.
            string item = ((Source_ID)(configID + 1)).ToString();
            string location = LOCATION + "_" + item;
            int level = profile.CurrentLevel + 1;
            profile.InGameCurrency -= realPrice;
            // The id returned for the gained boosters is passed on to the coin record, which ties
            // the two entries together.
            string transaction = Analytics.LogSourceItem(level, item, config.OfferAmount, location, "");
            Analytics.LogSinkItem(level, Source_ID.GOLD.ToString(), realPrice, location, transaction);
            // Takes the new total, not the difference: holding 2 and buying 3 stores 5.
            profile.UpDataBoosterAmount(configID, profile.GetBoosterData(configID).amount + config.OfferAmount);
            popup?.Hide();
        }
        lockAction = false;
    }

    public void CloseButtonPressed() => Close().Forget("[BoosterOffer] close");

    async Task Close()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        popup?.Hide();
    }

    protected override void OnDestroy()
    {
        if (iconSpriteOperation is { IsValid: true }) iconSpriteOperation.Release();
    }
}
