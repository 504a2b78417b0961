using System.Globalization;
using Corvane.GameFramework;
using Engine.Assets;
using Engine.Rendering;

/// <summary>
/// The rank badges and their masks in the keyed catalogue: "Ranking/rank{n}" and "Ranking/rank{n}_mask",
/// n from 1. Each is drawn once per run and kept (the rank path shows all 28 at once, and drawing them
/// is what opening it would cost); a worker draws them ahead at start-up.
/// </summary>
public static class RankingArt
{
    public const string BadgeKey = "Ranking/rank{0}";
    public const string MaskKey = "Ranking/rank{0}_mask";
    const int Size = 192;

    static readonly Lazy<Sprite>[] Badges = Make(mask: false);
    static readonly Lazy<Sprite>[] Masks = Make(mask: true);

    static Lazy<Sprite>[] Make(bool mask) => Enumerable.Range(0, IconArt.RankCount).Select(i =>
    {
        string id = "rank_" + i.ToString(CultureInfo.InvariantCulture) + (mask ? "_mask" : "");
        return new Lazy<Sprite>(() => new Sprite(id, IconArt.Build(id, Size)), LazyThreadSafetyMode.ExecutionAndPublication);
    }).ToArray();

    public static string Badge(int number) => string.Format(CultureInfo.InvariantCulture, BadgeKey, number);
    public static string Mask(int number) => string.Format(CultureInfo.InvariantCulture, MaskKey, number);

    public static void Register()
    {
        for (int n = 1; n <= IconArt.RankCount; n++)
        {
            int i = n - 1;
            Catalog.RegisterSprite(Badge(n), () => Badges[i].Value);
            Catalog.RegisterSprite(Mask(n), () => Masks[i].Value);
        }
        // drawn ahead on a worker: the images are the same whoever draws them first
        Task.Run(() =>
        {
            foreach (var b in Badges) _ = b.Value;
        });
    }
}
