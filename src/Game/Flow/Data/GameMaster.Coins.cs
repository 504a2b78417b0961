using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

// Coin rewards fly from where they were earned to the coin counter and are credited as each coin lands.
public partial class GameMaster
{
    public const int MaxCoinFlyers = 10;
    public const int CoinFlyerDelayMs = 50;

    /// <summary>The coin counter coin flights fly to; the screen that shows the counter sets it.</summary>
    public Transform? coinIcon;

    public Transform? GetCoinIconTrans() => coinIcon;

    /// <summary>Makes <paramref name="icon"/> the counter coin flights fly to; answers the one it replaced, to give back on release.</summary>
    public Transform? TakeCoinTarget(Transform icon)
    {
        var before = coinIcon;
        coinIcon = icon;
        return before;
    }

    /// <summary>Gives the coin flights to <paramref name="before"/> when <paramref name="icon"/> still has them.</summary>
    public void ReleaseCoinTarget(Transform? icon, Transform? before = null)
    {
        if (icon != null && ReferenceEquals(coinIcon, icon)) coinIcon = before;
    }

    bool HasCoinCounter => coinIcon is { GameObject.IsAlive: true };

    /// <summary>
    /// Coins fly from a world UI position to the coin counter. Without a counter to fly to, the coins are
    /// credited at once.
    /// </summary>
    public void SpawnCoin(int amount, Vector3 from)
    {
        if (amount <= 0) return;
        if (!HasCoinCounter)
        {
            CreditCoins(amount, landed: false);
            return;
        }
        var mapper = PositionMapper.Instance;
        FlyCoins(amount, mapper?.WorldUIToCanvasPositon(from) ?? Vector2.Zero, CoinCounterCanvasPosition());
    }

    /// <summary>Coins fly from one world UI position to another.</summary>
    public void SpawnCoin(int amount, Vector3 from, Vector3 to)
    {
        if (amount <= 0) return;
        var mapper = PositionMapper.Instance;
        FlyCoins(amount, mapper?.WorldUIToCanvasPositon(from) ?? Vector2.Zero, mapper?.WorldUIToCanvasPositon(to) ?? Vector2.Zero);
    }

    /// <summary>Coins fly from a UI element (a button, a chest) to the coin counter.</summary>
    public void SpawnCoin(int amount, RectTransform from)
    {
        if (amount <= 0) return;
        if (!HasCoinCounter || !Alive(from))
        {
            CreditCoins(amount, landed: false);
            return;
        }
        FlyCoins(amount, FlightPoints.CanvasPositionOf(from), CoinCounterCanvasPosition());
    }

    /// <summary>
    /// Coins already written to the profile's pending pack coins fly from a UI element to the counter; each
    /// landing moves its share into the coins. Without a counter, flights or the element, they move at once.
    /// </summary>
    public void SpawnPendingCoin(int amount, RectTransform? from)
    {
        if (amount <= 0) return;
        if (from == null || !Alive(from))
        {
            CreditPending(amount, landed: false);
            return;
        }
        FlyPending(amount, FlightPoints.CanvasPositionOf(from));
    }

    /// <summary>
    /// Coins earned by a tap that fly from a world UI position: booked as pending pack coins and saved
    /// before the first coin leaves, so a run killed mid-flight finds them at the next load.
    /// </summary>
    public void BookAndSpawnCoin(int amount, Vector3 from)
    {
        if (amount <= 0) return;
        GetUserProfile().PendingPackCoins += amount;
        SaveUserProfile();
        if (PositionMapper.Instance is not { } mapper)
        {
            CreditPending(amount, landed: false);
            return;
        }
        FlyPending(amount, mapper.WorldUIToCanvasPositon(from));
    }

    void FlyPending(int amount, Vector2 from)
    {
        if (!HasCoinCounter || FlyerManager.Instance is not { } flights)
        {
            CreditPending(amount, landed: false);
            return;
        }
        flights.SpawnAt(from, CoinCounterCanvasPosition(), (int)FlyerType.COIN, amount, MaxCoinFlyers,
            (share, _) => CreditPending(share, landed: true), CoinFlyerDelayMs);
    }

    void CreditPending(int share, bool landed)
    {
        var profile = GetUserProfile();
        int moved = Math.Min(share, Math.Max(0, profile.PendingPackCoins));
        profile.PendingPackCoins -= moved;
        // a share beyond what is pending was credited already (the next load settled it): nothing more to add
        if (moved > 0) CreditCoins(moved, landed);
    }

    /// <summary>The counter's place on the canvas: over its element on screen, or where its world point shows.</summary>
    Vector2 CoinCounterCanvasPosition()
    {
        var icon = coinIcon!;
        if (icon.GameObject.GetComponent<RectTransform>() is { } rt) return FlightPoints.CanvasPositionOf(rt);
        return PositionMapper.Instance?.WorldUIToCanvasPositon(icon.Position) ?? Vector2.Zero;
    }

    void FlyCoins(int amount, Vector2 from, Vector2 to)
    {
        var flights = FlyerManager.Instance;
        if (flights == null)
        {
            CreditCoins(amount, landed: false);
            return;
        }
        // a flight that cannot be made credits the amount at once through the same callback
        flights.SpawnAt(from, to, (int)FlyerType.COIN, amount, MaxCoinFlyers, (share, _) => CreditCoins(share, landed: true), CoinFlyerDelayMs);
    }

    /// <summary>Adds coins to the profile; a landing coin rings, buzzes softly and bumps the counter.</summary>
    void CreditCoins(int share, bool landed)
    {
        GetUserProfile().InGameCurrency += share;
        var sound = SoundHelper.Instance;
        sound?.PlaySfx(SoundLibrary.Coin, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        sound?.TriggerHaptic(HapticType.Soft);
        if (landed && HasCoinCounter) CounterPunch.Hit(coinIcon!.GameObject);
    }
}
