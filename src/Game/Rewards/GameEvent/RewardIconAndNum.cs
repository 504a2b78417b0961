using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A reward's picture with its amount: element 0 of <see cref="listRewardGameObject"/> is coins, element
/// n + 1 the booster of type n. Its animator's triggers show and hide it; a trail follows it in flight.
/// </summary>
public class RewardIconAndNum : IconFlyer
{
    public const string TRIGGER_SHOW = "Show";
    public const string TRIGGER_HIDE = "Hide";
    public const string TRIGGER_HIDE_ALPHA = "HideAlpha";
    public const int REWARD_PICTURES = 7;

    public GameObject?[] listRewardGameObject = Array.Empty<GameObject?>();
    public Text? rewardNumText;
    public Animator? animator;
    public GameObject? trailEffect;
    bool animDone;

    public bool AnimDone => animDone;

    /// <summary>Shows the picture of a rung's type ("G" coins, "B0".."B5" boosters) and its amount.</summary>
    public void Initialize(string rewardType, int rewardNum)
    {
        if (listRewardGameObject.Length < REWARD_PICTURES) return;
        HideAll();
        if (rewardType == GameEventContent.COIN) Show(0);
        else if (rewardType.Length > 1 && int.TryParse(rewardType.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) Show(n + 1);
        if (rewardNumText != null) rewardNumText.Value = rewardNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A reward string "type|amount" where the type is "G" or a booster number.</summary>
    public void Initialize(string rewardInfo)
    {
        var parts = (rewardInfo ?? "").Split('|');
        if (parts.Length < 2) return;
        int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount);
        Initialize(parts[0], amount);
        if (listRewardGameObject.Length < REWARD_PICTURES) return;
        HideAll();
        if (parts[0] == GameEventContent.COIN) Show(0);
        else if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) Show(n + 1);
        if (rewardNumText != null) rewardNumText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    void HideAll()
    {
        foreach (var go in listRewardGameObject) if (go != null && Alive(go)) go.SetActive(false);
    }

    void Show(int index)
    {
        if (index >= 0 && index < listRewardGameObject.Length && listRewardGameObject[index] is { } go && Alive(go)) go.SetActive(true);
    }

    /// <summary>The picture now shown (-1 for none): 0 coins, n + 1 booster n.</summary>
    public int ShownIndex => Array.FindIndex(listRewardGameObject, go => go != null && Alive(go) && go.ActiveSelf);

    public void AddPlusOnRewardNumText()
    {
        if (rewardNumText != null) rewardNumText.Value = "+" + rewardNumText.Value;
    }

    public void Show()
    {
        if (animator == null)
        {
            animDone = true;
            return;
        }
        animDone = false;
        animator.ResetTrigger(TRIGGER_SHOW);
        animator.SetTrigger(TRIGGER_SHOW);
    }

    /// <summary>The end of the show animation.</summary>
    public void TriggerShowDone() => animDone = true;

    public void Hide() => Trigger(TRIGGER_HIDE);

    public void HideAlpha() => Trigger(TRIGGER_HIDE_ALPHA);

    void Trigger(string name)
    {
        if (animator == null) return;
        animator.ResetTrigger(name);
        animator.SetTrigger(name);
    }

    public void ActiveTrailEffect(bool active)
    {
        if (trailEffect != null && Alive(trailEffect)) trailEffect.SetActive(active);
    }
}
