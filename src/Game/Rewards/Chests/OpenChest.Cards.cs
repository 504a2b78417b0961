using Corvane.GameFramework;
using Engine;
using Engine.UI;

namespace Morvela3D;

// The card side of the chest popup: after the rewards the chest hands out one collection card, owned and
// saved the moment it shows; the next claim fills the collection's row, and a card that completes its
// set lets its reward fly out to be claimed.
public partial class OpenChest
{
    public const float CARD_ITEM_PERCENT = 1f;
    public const float PHASE2_ANIM_TIMER = 1f;
    public const string CollectionClaimButtonName = "CollectionClaimButton";

    public int collectionId = -1;
    public readonly List<Reward> rewardsListCards = new();
    public CollectionItemUI? collectionItem;
    public GameObject? cardParticleParent;
    public GameObject? btnCollectionClaim;
    public CardItem? droppedCard;
    bool cardPhaseDone;

    public bool IsCardPhaseDone => cardPhaseDone;

    void AwakeCards()
    {
        collectionItem ??= GameObject.FindDeep("CollectionRow")?.GetComponent<CollectionItemUI>();
        cardParticleParent ??= GameObject.FindDeep("CardParticleParent");
        btnCollectionClaim ??= GameObject.FindDeep(CollectionClaimButtonName);
        btnCollectionClaim?.GetComponent<Button>()?.onClick.AddListener(ClaimCollectionReward);
    }

    Collection? DroppedCollection => collectionId < 0 ? null : CollectionSystem.Instance?.GetCollection(collectionId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A card from an open, incomplete set, drawn through the set's bands; null when none can drop.</summary>
    public CardItem? InitializeRewardCard()
    {
        var system = CollectionSystem.Instance;
        var profile = Profile;
        var rng = Rng.Stream(RollStream);
        if (system == null || !system.Initialized || profile == null || rng.NextDouble() >= CARD_ITEM_PERCENT) return null;
        int display = GameMaster.Instance?.DisplayLevelNumber ?? 1;
        var open = system.Collections!.Values.Where(c => c.UnlockLevel <= display && !CollectionSystem.IsFull(c, profile)).ToList();
        if (open.Count == 0) return null;
        var set = open[rng.Next(open.Count)];
        var card = CollectionSystem.DrawCard(set, k => profile.IsCardUnlock(set.Index, k.Bit), rng.Next(100), rng.Next);
        if (card == null || rewardGroupTransf == null) return null;
        var widget = CollectionTemplates.BuildCard(Theme.Current, 1.2f);
        widget.SetParent(rewardGroupTransf, false);
        var item = widget.GetComponent<CardItem>()!;
        item.SetID(card.Id);
        item.collectionId = set.Id;
        item.Initialize(card, true);
        item.SetActiveName(true);
        var reward = widget.AddComponent<Reward>();
        reward.Initialize(-1, 1, ChestRewards.CardKind);
        rewardsListCards.Add(reward);
        return item;
    }

    /// <summary>After the last rewards: the card phase, or the popup closes when there is no card to give.</summary>
    public void OpenCard()
    {
        var item = InitializeRewardCard();
        if (item == null)
        {
            lockAction = false;
            Hide();
            return;
        }
        droppedCard = item;
        collectionId = item.collectionId;
        var profile = Profile!;
        profile.UnlockCard(collectionId - 1, item.id - 1);
        if (DroppedCollection is { } set && CollectionSystem.IsFull(set, profile))
            GeneralGame.Analytics.LogEventCollectionCompleted(((GameMaster.Instance?.CurrentLevel ?? 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), set.Name);
        GameMaster.Instance?.SaveUserProfile();
        if (rewardGroupTransf?.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
        animator?.SetTrigger(IdleState);
        if (chest != null) chest.Open();
        else OnTriggerOpenEnd();
    }

    /// <summary>The claim after the card: the collection's row comes up and fills by the new card.</summary>
    public void ClaimCard()
    {
        if (collectionId < 0) return;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.CardMove);
        foreach (var r in rewardsListCards) if (r.IsAlive) GameObject.Destroy(r.GameObject);
        rewardsListCards.Clear();
        chest?.Close();
        var set = DroppedCollection;
        var profile = Profile;
        if (collectionItem == null || set == null || profile == null)
        {
            Hide();
            return;
        }
        int unlockCount = CollectionSystem.OwnedCount(set, profile);
        collectionItem.GameObject.SetActive(true);
        collectionItem.Initialize(set, Math.Max(unlockCount - 1, 0));
        PlayPhase2Anim(set, unlockCount).Forget("[OpenChest] card phase");
    }

    async Task PlayPhase2Anim(Collection set, int unlockCount)
    {
        var rt = RectTransform.Of(collectionItem!.GameObject);
        for (float t = 0f; t < PHASE2_ANIM_TIMER && IsAlive; t += Time.DeltaTime)
        {
            rt.LocalScale = new System.Numerics.Vector2(Engine.Tweening.Ease.Evaluate(Engine.Tweening.EaseType.OutBack, MathF.Min(1f, t / 0.4f)));
            await Tasks.WaitForEndOfFrame();
        }
        if (!IsAlive) return;
        rt.LocalScale = System.Numerics.Vector2.One;
        collectionItem.UpdateProgress(unlockCount);
        await Tasks.Delay(500);
        if (!IsAlive) return;
        var profile = Profile;
        if (profile == null || unlockCount < set.Cards.Count || profile.IsCollectionClaimed(set.Index))
        {
            cardPhaseDone = true;
            Hide();
            return;
        }
        await collectionItem.RewardFly(() =>
        {
            lockAction = false;
            GameMaster.Instance?.TriggerWinFX();
            SoundHelper.Instance?.PlaySfx(SoundLibrary.LevelWin);
            ButtonFeedback.Trigger(HapticType.Medium);
            if (btnCollectionClaim != null) btnCollectionClaim.SetActive(true);
        });
    }

    /// <summary>The completed collection's reward button: the set is marked claimed, its reward granted, the popup closes.</summary>
    public async void ClaimCollectionReward()
    {
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(WaitMs);
        if (!IsAlive) return;
        btnCollectionClaim?.SetActive(false);
        var set = DroppedCollection;
        if (collectionItem == null || set == null)
        {
            Hide();
            return;
        }
        var from = collectionItem.rewardIcon != null ? RectTransform.Of(collectionItem.rewardIcon.GameObject) : null;
        if (coinBar != null && !coinBar.ActiveSelf) coinBar.SetActive(true);
        if (CollectionRewards.Grant(set, from, location + "_" + collectionItem.GameObject.Name))
        {
            collectionItem.RefreshClaim();
            await Tasks.Delay(900);
        }
        cardPhaseDone = true;
        if (IsAlive) Hide();
    }

    void OnCardAnimationFinished(string state) { }

    void DestroyCards() { }
}
