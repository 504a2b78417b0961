/*
 * Brings the running game to an offer popup and marks the shot done when that popup is ready to be
 * looked at. Direct hands each call to the flow that shot names: Booster works inside a level,
 * while Extra and ShopFlow wait for a quiet home screen through HomeReady and open their popup
 * through GameMaster. The flows share step and settled, which works because one director runs one
 * shot.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

public sealed class OfferShotDirector : BotShotDirector
{
    int step;
    float settled;

    /// <summary>
    /// Gives null when no live popup of that name is on screen; ShopFlow relies on this to see that
    /// the closed shop is gone.
    /// </summary>
    static UIPopup? Showing(string name) => Popups.OnScreen.FirstOrDefault(p => p.PopupName == name && p.GameObject.IsAlive);

    void Tap(AutoPlayer bot, Vector2 p, string what)
    {
        Tap(bot, p);
        Log.Info($"[OfferShots] {what} tapped at {p}");
    }

    /// <summary>At home with the arrival's popups dealt with by the bot (it claims the gift, closes the offer): the bot is held there.</summary>
    static bool HomeReady(AutoPlayer bot)
    {
        if (GameObject.FindFirst<HomeMenu>() is not { IsAlive: true, IsChecked: true, PlayingAnim: false } || Popups.OnScreen.Count > 0) return false;
        bot.Paused = true;
        return true;
    }

    protected override void Direct(AutoPlayer bot)
    {
        if (Time.FrameCount % 120 == 0) Log.Info($"[OfferShots] {shot}: step {step} at frame {Time.FrameCount}");
        switch (shot)
        {
            case "booster": Booster(bot); break;
            case "extra": Extra(bot); break;
            case "shop" or "shop-flow2": ShopFlow(bot); break;
        }
    }

    void Booster(AutoPlayer bot)
    {
        // Tested first, since after the tap step is 1 and the check below returns on each call.
        if (Showing(UINameConstants.BoosterOffer) is { IsVisible: true })
        {
            done = true;
            return;
        }
        var level = GameObject.FindFirst<Level>();
        if (level is not { IsAlive: true, CurrentState: Level.State.PLAYING } || !level.IsSettled() || step > 0) return;
        bot.Paused = true;
        // The second counts only calls in which the level is playing and settled, as the others
        // return above.
        if ((settled += Time.UnscaledDeltaTime) < 1f) return;
        // The stock is emptied just before the tap, so that the button opens the offer instead of
        // using a magnet.
        GameMaster.Instance?.GetUserProfile()?.UpDataBoosterAmount((int)BoosterType.MAGNET, 0);
        if (level.Hud?.btnMagnet is { } magnet && magnet.GameObject.ActiveInHierarchy)
        {
            Tap(bot, Centre(magnet.GameObject), "the empty magnet");
            step = 1;
        }
    }

    void Extra(AutoPlayer bot)
    {
        if (step == 0)
        {
            if (!HomeReady(bot)) return;
            GameMaster.Instance?.ShowTripleOffer();
            step = 1;
            return;
        }
        // The popup becomes visible before its close button needs to be active, so both are
        // awaited.
        if (Showing(UINameConstants.ExtraOffer) is { IsVisible: true } extra && extra.GameObject.FindDeep(OfferTemplates.CloseButtonName) is { ActiveSelf: true })
            done = true;
    }

    void ShopFlow(AutoPlayer bot)
    {
        var shop = Showing(UINameConstants.Shop);
        switch (step)
        {
            case 0:
                if (!HomeReady(bot)) return;
                GameMaster.Instance?.OpenShop();
                step = 1;
                break;
            case 1:
                // The key must be spelled as ShopView holds it. A missing key gives null, which
                // reads as "not ready" and keeps the shot waiting.
                if (shop is not { IsVisible: true } || shop.GetComponent<ShopView>()?.Items.GetValueOrDefault("Beginers Bundle") is not { ActiveInHierarchy: true } tile) return;
                if ((settled += Time.UnscaledDeltaTime) < 1f) return;
                // The two shop shots part here: "shop" holds on the open page, "shop-flow2" goes
                // on to buy.
                if (shot == "shop")
                {
                    done = true;
                    return;
                }
                Tap(bot, Centre(tile.FindDeep(ShopTemplates.BuyButtonName)!), "the beginner bundle's buy button");
                step = 2;
                break;
            case 2:
                if (StoreDialog.Showing is not { } sheet) return;
                Tap(bot, Centre(sheet.ConfirmButton), "the store sheet's confirm");
                step = 3;
                // settled still holds the second or more from step 1; without the reset the three
                // seconds below would be over after about two.
                settled = 0f;
                break;
            case 3:
                // the pack delivered and its coins landed: the shop closes, then opens again
                if ((settled += Time.UnscaledDeltaTime) < 3f || shop == null) return;
                shop.Hide();
                step = 4;
                break;
            case 4:
                // Waits until the old shop has left the screen, or step 5 could take it for the
                // newly opened one.
                if (shop != null) return;
                GameMaster.Instance?.OpenShop();
                step = 5;
                settled = 0f;
                break;
            case 5:
                // The time is added only while the shop is visible, because && skips its right
                // side otherwise.
                if (shop is { IsVisible: true } && (settled += Time.UnscaledDeltaTime) >= 1.5f) done = true;
                break;
        }
    }
}
