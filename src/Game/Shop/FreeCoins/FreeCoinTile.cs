using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>What the two free-coin tiles share: the gift label, the two looks, the coins' start and the owner's callback.</summary>
public abstract class FreeCoinTile : Component, IFreeCoinTile
{
    public const string CoinFormat = "<sprite=0> {0}";

    public Text? coinAmount;
    public GameObject? coinPosition;
    public Text? timer;
    public GameObject? timerGroup;
    public GameObject? availableGroup;
    /// <summary>Set by the owner (the shop): the coins earned and where they start their flight.</summary>
    public Action<int, Vector3>? purchaseSuccess { get; set; }
    public int amount;
    protected readonly PressLock lockAction = new();

    public bool IsLocked => lockAction.Held;

    protected override void Awake()
    {
        coinAmount ??= GameObject.FindDeep("CoinAmount")?.GetComponent<Text>();
        coinPosition ??= GameObject.FindDeep("CoinPosition");
        timerGroup ??= GameObject.FindDeep("TimerGroup");
        timer ??= timerGroup?.FindDeep("Timer")?.GetComponent<Text>();
        availableGroup ??= GameObject.FindDeep("AvailableGroup");
        GetComponent<Button>()?.onClick.AddListener(OnButtonPressed);
    }

    public RectTransform? CoinSource => coinPosition is { IsAlive: true } p ? RectTransform.Of(p) : null;

    public Vector3 GetCoinPosition() => coinPosition is { IsAlive: true } p ? p.Transform.Position : Vector3.Zero;

    protected void ShowGift()
    {
        amount = GameMaster.Instance?.RWCoins ?? 0;
        if (coinAmount != null) coinAmount.Value = string.Format(CultureInfo.InvariantCulture, CoinFormat, amount);
    }

    protected void ShowLooks(bool available)
    {
        timerGroup?.SetActive(!available);
        availableGroup?.SetActive(available);
    }

    /// <summary>A countdown of whole seconds, rounded up.</summary>
    public void UpdateTimer(float seconds)
    {
        if (timer != null) timer.Value = CommonUtils.GetTimerString((int)Math.Max(0, MathF.Ceiling(seconds)));
    }

    protected static int LevelNumber => (GameMaster.Instance?.CurrentLevel ?? 0) + 1;

    public abstract void OnButtonPressed();
}
