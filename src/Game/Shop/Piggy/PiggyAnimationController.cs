using System.Collections;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The coin drop "PiggyAnim" after a won level: coins fall into the piggy one by one while the counter,
/// and the home button through the piggy bank's value event, count from the saving before the win up
/// to the new saving; coins past the cap bounce off a full piggy. The counter moves as coins land.
/// </summary>
public class PiggyAnimationController : Component
{
    public const string NotFullTrigger = "NotFull";
    public const string FullCoinState = "FullCoinAnim";
    public const string CounterFormat = "<size=75><sprite=0></size>{0}";

    public Animator? piggyBankAnim;
    public GameObject? coinContainer;
    public Animator? coinAnimator;
    public Text? tmpCoinCount;
    public GameObject? amountGroup;
    /// <summary>Raised by the coins' landing events with 1 for a coin landing on a full piggy, else 0; shared by all drops.</summary>
    public static event Action<int>? onCoinArrival;
    public int baseCoinCount = 4;
    public int extraCoinPerStar = 2;
    public float endAnimDuration = 1f;
    public UIPopup? uiPopup;
    public int oldValue;
    public readonly Queue<int> amountQueue = new();
    bool listening;

    static PiggyAnimationController() => Runtime.RegisterStaticReset(() => onCoinArrival = null);

    public static bool HasArrivalListeners => onCoinArrival != null;

    internal static void RaiseCoinArrival(int isFull) => onCoinArrival?.Invoke(isFull);

    /// <summary>The counter's text for an amount.</summary>
    public static string GetAmountString(int amount) => string.Format(System.Globalization.CultureInfo.InvariantCulture, CounterFormat, amount);

    public static string Full => Localization.Get("UI_FULL");

    protected override void Awake()
    {
        uiPopup ??= GetComponent<UIPopup>();
        piggyBankAnim ??= GameObject.FindDeep("Piggy")?.GetComponent<Animator>();
        coinContainer ??= GameObject.FindDeep("Coins");
        coinAnimator ??= GameObject.FindDeep("CoinTemplate")?.GetComponent<Animator>();
        tmpCoinCount ??= GameObject.FindDeep("Counter")?.GetComponent<Text>();
        amountGroup ??= GameObject.FindDeep("AmountGroup");
    }

    protected override void Start()
    {
        onCoinArrival += OnPiggyCoinArrival;
        listening = true;
    }

    /// <summary>How many coins fall and what each adds: the base count plus the per-star coins of three stars, sharing one win's saving.</summary>
    public static (int Coins, int PerCoin) CoinShares(int baseCoinCount, int extraCoinPerStar, int coinsPerWin)
    {
        int coins = Math.Max(0, baseCoinCount + extraCoinPerStar * 3);
        return (coins, coins == 0 ? 0 : coinsPerWin / coins);
    }

    public IEnumerator DropCoinsInPiggyCorou()
    {
        var piggy = PiggyBankSystem.Instance;
        if (piggy == null) yield break;
        int win = piggy.GetCachedPiggyCoinReward();
        int max = piggy.PIGGY_MAXIMUM_VALUE;
        var (coins, perCoin) = CoinShares(baseCoinCount, extraCoinPerStar, win);
        oldValue = Math.Clamp(piggy.GetRealPiggyBankSaving() - win, 0, Math.Max(0, max));
        if (amountGroup != null && !amountGroup.ActiveSelf) amountGroup.SetActive(true);
        if (tmpCoinCount != null) tmpCoinCount.Value = oldValue < max ? GetAmountString(oldValue) : Full;
        float step = coins > 0 ? (piggy.PiggyAnimDuration - endAnimDuration) / coins : 0f;
        for (int i = 0; i < coins; i++)
        {
            oldValue += perCoin;
            var coin = SpawnCoin();
            if (oldValue < max)
            {
                // the last coin lands the counter exactly on the saving
                if (i == coins - 1) oldValue = piggy.GetPiggyBankSaving();
                amountQueue.Enqueue(oldValue);
            }
            else coin?.Play(FullCoinState);
            yield return new WaitForSeconds(step);
        }
        yield return new WaitForSeconds(endAnimDuration);
        if (GameMaster.Instance is { } gm) gm.GetUserProfile().hasWatchedPiggyAnim = true;
        if (uiPopup != null && uiPopup.IsAlive && !uiPopup.IsHiding && !uiPopup.IsHidden) uiPopup.Hide();
    }

    Animator? SpawnCoin()
    {
        if (coinAnimator == null || coinContainer == null) return null;
        var copy = GameObject.Instantiate(coinAnimator.GameObject, coinContainer);
        copy.Name = "Coin";
        copy.SetActive(true);
        return copy.GetComponent<Animator>();
    }

    public void OnPiggyCoinArrival(int isFull)
    {
        var piggy = PiggyBankSystem.Instance;
        if (isFull == 1)
        {
            if (tmpCoinCount != null) tmpCoinCount.Value = Full;
            if (piggy != null) piggy.RaiseValueChange(piggy.PIGGY_MAXIMUM_VALUE);
        }
        else if (amountQueue.Count > 0)
        {
            int head = amountQueue.Dequeue();
            if (tmpCoinCount != null) tmpCoinCount.Value = GetAmountString(head);
            piggyBankAnim?.SetTrigger(NotFullTrigger);
            piggy?.RaiseValueChange(head);
        }
        SoundHelper.Instance?.PlaySfx(SoundLibrary.PiggyCoin, 1f, SoundHelper.SfxDatabase, 0f, 0f);
    }

    protected override void OnDestroy()
    {
        if (listening) onCoinArrival -= OnPiggyCoinArrival;
        listening = false;
        if (PiggyBankSystem.Instance is { } piggy && piggy.piggyAimCoroutine is { } routine)
        {
            routine.Stop();
            piggy.piggyAimCoroutine = null;
        }
    }
}
