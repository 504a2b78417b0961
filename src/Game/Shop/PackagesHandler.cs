using System.Globalization;
using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>
/// The pack catalogue: what every store product holds, for price tags and for delivery. It also keeps
/// the list of rotating special offers and the rotation of the three weekly packs with the week's pause
/// after a weekly purchase. Loaded once per run in the background; until then it answers as empty.
/// </summary>
public class PackagesHandler : SingletonMonoNoAutoGen<PackagesHandler>
{
    public const string SPECIAL_OFFER = "Special Offer ";
    public const string EXTRA_OFFER = "Extra Special Offer";
    public const int TOTAL_BOOSTER = 6;
    public const string LASTDAY_PURCHASED_WEEKLY_KEY = "LASTDAY_PURCHASED_WEEKLY_OFFER";
    public const string OFFER_ID_KEY = "WEEKLY_OFFER_ID";
    public const int AWEEK = 7;

    public string remoteKey = "PackagesData";
    PackageData[]? configs;
    List<string>? specialOfferIDs;
    string weeklyOfferPriority = "1_2_3";
    readonly string[] weeklyOffers = { "Weekly Offer 1", "Weekly Offer 2", "Weekly Offer 3" };
    int offerID;
    string[]? weeklyIndexs;

    public virtual int Count => configs?.Length ?? 0;

    /// <summary>The rotating special offers in table order; empty while the table loads.</summary>
    public List<string> SpecialOfferIDs => specialOfferIDs ??= new List<string>();

    /// <summary>The rows as loaded (none before the load).</summary>
    public IReadOnlyList<PackageData> Rows => configs ?? Array.Empty<PackageData>();

    /// <summary>Starts loading the table; callers never wait for it.</summary>
    public Task Initialize()
    {
        specialOfferIDs = new List<string>();
        ShopPurchases.Hook(IAPHelper.Instance);
        return Load();
    }

    async Task Load()
    {
        var rows = await JsonHelper.ConvertJsonToConfigs<PackageData>(remoteKey);
        SetConfigs(rows);
        if (Count > 0) ShopPurchases.RedeliverOwed();
    }

    /// <summary>Takes a loaded table: the special-offer list, the weekly priority and the saved weekly position.</summary>
    internal void SetConfigs(PackageData[]? rows)
    {
        configs = rows;
        specialOfferIDs = new List<string>();
        if (rows == null || rows.Length == 0) return;
        foreach (var row in rows)
        {
            var name = row?.PackageName ?? "";
            if (name.Contains(SPECIAL_OFFER) && !name.Contains(EXTRA_OFFER) && !specialOfferIDs.Contains(name)) specialOfferIDs.Add(name);
        }
        weeklyOfferPriority = FirebaseManager.Instance?.GetStringValueRemoteConfig("WeeklyOfferPriority", weeklyOfferPriority) ?? weeklyOfferPriority;
        weeklyIndexs = weeklyOfferPriority.Split('_');
        offerID = PlayerPrefs.HasKey(OFFER_ID_KEY) ? PlayerPrefs.GetInt(OFFER_ID_KEY) : 0;
    }

    PackageData? Find(string name)
    {
        if (configs == null) return null;
        foreach (var row in configs)
            if (row != null && !string.IsNullOrEmpty(row.PackageName) && row.PackageName == name) return row;
        return null;
    }

    /// <summary>The coins of a pack. A row whose "G" is not in its first part passes to later rows of the name.</summary>
    public int GetCoinAmount(string name)
    {
        if (configs == null) return 0;
        foreach (var row in configs)
        {
            if (row == null || string.IsNullOrEmpty(row.PackageName) || row.PackageName != name) continue;
            if (string.IsNullOrEmpty(row.Value) || !row.Value.Contains('G')) return 0;
            var first = row.Value.Split('_')[0];
            if (first.Contains('G')) return Bundle.CoinsOf(first);
        }
        return 0;
    }

    /// <summary>The whole contents of a pack; all zeros for a name not in the table.</summary>
    public Bundle GetBundle(string name) => Bundle.Parse(Find(name)?.Value);

    public string GetRewardStr(string name) => Find(name)?.Value ?? "";

    /// <summary>Whether the table has a row for the product.</summary>
    public bool Contains(string name) => Find(name) != null;

    // ---- the weekly packs ----

    static float Today() => (float)TimerHandler.GetTimeInDays(WallTime.LocalNow.Date);

    float GetLastDayPurchasedWeekly() => PlayerPrefs.GetFloat(LASTDAY_PURCHASED_WEEKLY_KEY, 0f);

    bool CanShowWeeklyOffer()
    {
        float last = GetLastDayPurchasedWeekly();
        if (Today() - last >= AWEEK)
        {
            ResetPurchasedDay();
            return true;
        }
        return last == 0f;
    }

    /// <summary>The weekly pack to show now, or "" while the week's pause runs or no table is loaded.</summary>
    public string GetWeeklyOffer()
    {
        if (!CanShowWeeklyOffer() || weeklyIndexs == null || weeklyIndexs.Length == 0) return "";
        if (offerID >= weeklyIndexs.Length) offerID = weeklyIndexs.Length - 1;
        if (offerID < 0) offerID = 0;
        if (!int.TryParse(weeklyIndexs[offerID], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n > weeklyOffers.Length) return "";
        return weeklyOffers[Math.Max(n, 1) - 1];
    }

    /// <summary>A weekly pack was bought: the next one comes up, after a week's pause.</summary>
    public void TriggerPurchasedWeeklyOffer()
    {
        IncreaseOfferID();
        SaveLastPurchasedDay();
    }

    public int GetOfferID() => offerID;

    void IncreaseOfferID()
    {
        // wraps at the number of weekly packs, whatever the priority's length: a short priority such as
        // "3_1" then rests on its last entry, and a longer one never reaches past its third
        offerID = (offerID + 1) % weeklyOffers.Length;
        PlayerPrefs.SetInt(OFFER_ID_KEY, offerID);
    }

    void SaveLastPurchasedDay() => PlayerPrefs.SetFloat(LASTDAY_PURCHASED_WEEKLY_KEY, Today());

    void ResetPurchasedDay() => PlayerPrefs.SetFloat(LASTDAY_PURCHASED_WEEKLY_KEY, 0f);
}
