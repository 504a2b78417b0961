using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

/// <summary>
/// The running game, played by its bot (--autoplay) until an offer worth looking at, where the bot stops
/// and the screen holds: "offer-demo-booster" (a level's magnet out of stock, its button tapped: the
/// booster offer), "offer-demo-extra" (the extra offer at home, its close button come), "offer-demo-shop"
/// (the shop's first top pair with their countdowns) and "offer-demo-shop-flow2" (the beginner bundle
/// bought in the shop through the store's sheet, then the shop opened again on the next top pair). The
/// shop needs the connectivity check answered (a settings file whose "pingHosts" answer here).
/// </summary>
public static class OfferShotsDemo
{
    public static readonly string[] Shots = { "booster", "extra", "shop", "shop-flow2" };

    public static void Register(Runtime rt) => LevelShotsDemo.RegisterRiding<OfferShotDirector>(rt, "offer-demo-", Shots);
}
