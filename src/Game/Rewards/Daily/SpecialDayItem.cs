/*
 * Shows and grants a calendar day that pays several rewards at once. SetData turns each entry of
 * the text into a face index, fills that face's label, switches the face on and notes the index in
 * activeIndex. The animation triggers then walk activeIndex, while a claim goes through the
 * entries of the text itself. The arrays rewards, amount and animators share one index, which is
 * the booster id or GOLD_ID.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>A special day: every reward of its text, each on its own face (boosters 0 to 5, coins on face 6).</summary>
public class SpecialDayItem : DailyItem
{
    public const int GOLD_ID = 6;
    public const string SpecialClaimTrigger = "claim";

    public GameAssetRef? assetPrefs;
    public GameObject?[] rewards = Array.Empty<GameObject?>();
    public Text?[] amount = Array.Empty<Text?>();
    public Animator?[] animators = Array.Empty<Animator?>();
    /// <summary>
    /// Faces switched on by the last SetData, in the order of the text; it is also the order in
    /// which they animate.
    /// </summary>
    public readonly List<int> activeIndex = new();

    protected override void Awake()
    {
        base.Awake();
        assetPrefs ??= GameAssetRef.Shared;
        // Arrays that are already filled are kept. Otherwise a face that is not found leaves a
        // null in its slot, so the later faces keep their index.
        if (rewards.Length == 0)
        {
            rewards = Enumerable.Range(0, GOLD_ID + 1).Select(i => GameObject.FindDeep("Reward" + i)).ToArray();
            amount = rewards.Select(r => r?.FindDeep("Amount")?.GetComponent<Text>()).ToArray();
            animators = rewards.Select(r => r?.GetComponent<Animator>()).ToArray();
        }
    }

    public override void SetData(string data)
    {
        base.SetData(data);
        activeIndex.Clear();
        foreach (var item in this.data.Split('_'))
        {
            var parts = item.Split('|');
            try
            {
                // "G|100_2|3" gives face 6 with 100 coins and face 2 with "x3"; an id that is not
                // a number becomes 0.
                int index = parts[0] == "G" ? GOLD_ID : int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) ? b : 0;
                // Read before the face is touched, so an entry without an amount throws here and
                // leaves its face as it was.
                string text = parts[1];
                if (index == GOLD_ID && parts[0] != "G") throw new ArgumentOutOfRangeException(nameof(data), "booster id 6 is the coin face");
                var face = rewards[index] ?? throw new ArgumentOutOfRangeException(nameof(data), $"no face {index}");
                if (amount[index] is { } label) label.Value = (index == GOLD_ID ? "<sprite=0> " : "x") + text;
                face.SetActive(true);
                activeIndex.Add(index);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to parse Daily Rewards!{0}{1}{2}", this.data, "\n", e.Message));
            }
        }
    }

    public override void OnClaimRewardPressed()
    {
        if (CanGrant && GameMaster.Instance?.GetUserProfile() is { } profile)
        {
            PlayClaimSound();
            foreach (var item in DailyReward.Items(data)) ClaimReward(item, profile);
        }
        base.OnClaimRewardPressed();
    }

    public override void TriggerStartClaimedAnim() => WalkFaces(SpecialClaimTrigger).Forget("[SpecialDay] claim");

    public override void TriggerTodayClaimedAnim() => WalkFaces(TodayTrigger).Forget("[SpecialDay] today");

    async Task WalkFaces(string trigger)
    {
        // The walk runs over a copy, because SetData may clear and refill the list while a trigger
        // is awaited. Each face is awaited before the next one starts.
        foreach (int index in activeIndex.ToArray())
            if (index >= 0 && index < animators.Length) await TriggerWhenActive(animators[index], trigger);
    }

    protected override void OnDestroy() => assetPrefs?.Release(this);
}
