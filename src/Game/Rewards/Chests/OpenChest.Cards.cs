using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Morvela3D;

// The card side of the chest popup: after the rewards the chest hands out one collection card, owned and
// saved the moment it shows; the next claim fills the collection's row, and a card that completes its
// set lets its reward fly out to be claimed.
public partial class OpenChest
{
    public const float CARD_ITEM_PERCENT = 1f;
    public const float PHASE2_ANIM_TIMER = 1f;
    public const float PHASE3_ANIM_TIMER = 0.25f;
    public const string Phase2State = "OpenChest_Phase2";
    public const string Phase3State = "OpenChest_Phase3";
    public const string CollectionClaimButtonName = "CollectionClaimButton";

    public int collectionId = -1;
    public readonly List<Reward> rewardsListCards = new();
    public CollectionItemUI? collectionItem;
    public GameObject? cardParticleParent;
    public GameObject? btnCollectionClaim;
    public CardItem? droppedCard;
    public string cardParticle = ResultEffects.BurstKey;
    float phase2AnimTicker;
    Coroutine? phase2AnimCoroutine;
    AssetHandle<GameObject>? cardParticleOperation;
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
            lockAction.Release();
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

    /// <summary>The claim after the card: the set's row comes up, the card goes into it and the bar fills by one.</summary>
    public void ClaimCard()
    {
        if (collectionId < 0) return;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.CardMove);
        rewardsListCards.Select(r => r.IsAlive ? r.GetComponent<CardItem>() : null).FirstOrDefault(c => c != null)?.SetActiveName(false);
        rewardsListCards.Clear();
        chest?.Close();
        var set = DroppedCollection;
        var profile = Profile;
        if (collectionItem == null || set == null || profile == null || CollectionSystem.Instance is not { Initialized: true })
        {
            Hide();
            return;
        }
        int unlockCount = CollectionSystem.OwnedCount(set, profile);
        collectionItem.GameObject.SetActive(true);
        // the card goes into the row over it
        if (rewardGroupTransf != null) RectTransform.Of(rewardGroupTransf).SetAsLastSibling();
        // the row first shows the count before this card
        collectionItem.Initialize(set, Math.Max(unlockCount - 1, 0));
        if (phase2AnimCoroutine != null) StopCoroutine(phase2AnimCoroutine);
        phase2AnimCoroutine = StartCoroutine(PlayPhase2Anim(unlockCount));
    }

    public bool IsFullCard() =>
        collectionId >= 0 && CollectionSystem.Instance is { Initialized: true } system && system.IsFullCard(collectionId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The card phase on the frame loop: the row comes up and fills; an incomplete set closes the popup, a
    /// complete one flies its reward out of the row, and its claim button comes up once the flight is in.
    /// </summary>
    IEnumerator PlayPhase2Anim(int unlockCount)
    {
        phase2AnimTicker = 0f;
        while (phase2AnimTicker < PHASE2_ANIM_TIMER)
        {
            phase2AnimTicker += Time.DeltaTime;
            animator?.Play(Phase2State, MathF.Min(phase2AnimTicker / PHASE2_ANIM_TIMER, 1f));
            if (phase2AnimTicker >= PHASE2_ANIM_TIMER)
            {
                SoundHelper.Instance?.PlaySfx(SoundLibrary.CollectBarRun);
                collectionItem!.UpdateProgress(unlockCount);
            }
            yield return null;
        }
        foreach (var card in rewardGroupTransf?.GetComponentsInChildren<CardItem>() ?? Array.Empty<CardItem>()) GameObject.Destroy(card.GameObject);
        yield return new WaitForSeconds(0.5f);
        if (!IsFullCard() || Profile is not { } profile || DroppedCollection is not { } set || profile.IsCollectionClaimed(set.Index))
        {
            cardPhaseDone = true;
            phase2AnimCoroutine = null;
            Hide();
            yield break;
        }
        InitCardParticle();
        phase2AnimTicker = 0f;
        if (animator != null) animator.Enabled = false;
        var destination = SparklePoint();
        collectionItem!.RewardFly(destination, () =>
        {
            lockAction.Release();
            cardParticleParent?.SetActive(true);
            GameMaster.Instance?.TriggerWinFX();
            SoundHelper.Instance?.PlaySfx(SoundLibrary.LevelWin);
            ButtonFeedback.Trigger(HapticType.Medium);
            if (animator != null) animator.Enabled = true;
        });
        while (lockAction.Held) yield return null;
        while (phase2AnimTicker < PHASE3_ANIM_TIMER)
        {
            phase2AnimTicker += Time.DeltaTime;
            animator?.Play(Phase3State, MathF.Min(phase2AnimTicker * 4f, 1f));
            yield return null;
        }
        SetShown(btnCollectionClaim, true);
        phase2AnimCoroutine = null;
    }

    /// <summary>Where the sparkle shows on screen; it is laid out only while shown, so it is shown for the reading.</summary>
    Vector2 SparklePoint()
    {
        if (cardParticleParent == null) return Vector2.Zero;
        bool was = cardParticleParent.ActiveSelf;
        if (!was) cardParticleParent.SetActive(true);
        var at = RectTransform.Of(cardParticleParent).ScreenPivot;
        if (!was) cardParticleParent.SetActive(false);
        return at;
    }

    /// <summary>The completion's sparkle, loaded once under the place the reward flies to.</summary>
    public void InitCardParticle()
    {
        if (cardParticleOperation is { IsValid: true } || cardParticleParent == null || string.IsNullOrEmpty(cardParticle)) return;
        cardParticleOperation = Catalog.InstantiateAsync(cardParticle, cardParticleParent);
    }

    /// <summary>
    /// The completed set's reward button: the set is marked claimed and its reward written and saved at
    /// once (coins as pending coins, each landing icon moving its share), then the coins fly and the popup closes.
    /// </summary>
    public async void ClaimCollectionReward()
    {
        if (!await lockAction.Press(this, pulse: false)) return;
        SetShown(btnCollectionClaim, false);
        var set = DroppedCollection;
        if (collectionItem == null || set == null)
        {
            Hide();
            return;
        }
        if (CollectionRewards.Grant(set, location + "_" + collectionItem.GameObject.Name) is { Type: "G" } coins)
        {
            if (coinBar != null && !coinBar.ActiveSelf) coinBar.SetActive(true);
            var to = coinIcon != null ? FlightPoints.CanvasPositionOf(RectTransform.Of(coinIcon)) : Vector2.Zero;
            var from = collectionItem.rewardGroup != null ? FlightPoints.CanvasPositionOf(RectTransform.Of(collectionItem.rewardGroup)) : Vector2.Zero;
            var flights = FlyerManager.Instance;
            totalFlyers = 0;
            int launched = flights?.SpawnAt(from, to, (int)FlyerType.COIN, coins.Amount, GameMaster.MaxCoinFlyers, OnCoinFlyerReachDestination, GameMaster.CoinFlyerDelayMs) ?? 0;
            if (flights == null) OnCoinFlyerReachDestination(coins.Amount, (int)FlyerType.COIN);
            totalFlyers += launched;
            while (totalFlyers > 0 && IsAlive) await Tasks.WaitForEndOfFrame();
            if (!IsAlive) return;
            GameMaster.Instance?.SaveUserProfile();
            await Tasks.Delay(100);
        }
        collectionItem.RefreshClaim();
        cardPhaseDone = true;
        if (IsAlive) Hide();
    }

    void OnCardAnimationFinished(string state) { }

    void DestroyCards()
    {
        if (cardParticleOperation is { IsValid: true }) cardParticleOperation.Release();
    }
}
