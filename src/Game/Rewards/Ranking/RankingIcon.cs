using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The home tab's rank badge: the present rank and, when a rank-up is due, the animation from the old
/// badge to the new one. Whatever happens (no ladder, a badge that does not load, no animator) the
/// caller's completion callback runs once, so the home's arrival sequence never waits for ever.
/// </summary>
public class RankingIcon : Component
{
    public const string RankingUpTrigger = "RankingUp";
    public const string IdleState = "Idle";

    public Image? currentRankIcon, nextRankIcon;
    public Image? currentRankMask, nextRankMask;
    public Animator? animator;
    public float animTimer = 3f;
    AssetHandle<Sprite>? currentIconOperation, nextIconOperation, currentMaskOperation, nextMaskOperation;

    /// <summary>The badge number shown before the animation: the present rank, or the one below it when a rank-up plays.</summary>
    public static int CurrentBadgeNumber(int index, bool up) => Math.Max(index - (up ? 1 : 0), 0) + 1;

    public bool IsPlaying { get; private set; }

    public async void PlayAnim(Action? onAnimDone, bool force)
    {
        bool done = false;
        void Done()
        {
            if (done) return;
            done = true;
            IsPlaying = false;
            onAnimDone?.Invoke();
        }
        try
        {
            await Play(Done, force);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[RankingIcon] rank-up");
        }
        finally
        {
            Done();
        }
    }

    async Task Play(Action done, bool force)
    {
        var gm = GameMaster.Instance;
        var ladder = RankingSystem.Instance;
        var profile = gm?.GetUserProfile();
        if (gm == null || ladder == null || !ladder.IsInitialized || profile == null || !Alive(currentRankIcon) || !Alive(nextRankIcon))
        {
            // nothing to show: counts as done
            await Tasks.WaitForEndOfFrame();
            return;
        }
        int level = gm.DisplayLevelNumber;
        int index = ladder.GetConfigAndIndex(level).Index;
        bool up = force || ladder.IsRankUpDue(profile.RankingID, level);
        int current = CurrentBadgeNumber(index, up);
        Vector2 currentPivot = new(0.5f, 0.5f);
        Release(ref currentIconOperation);
        currentIconOperation = Catalog.LoadAsync<Sprite>(RankingArt.Badge(current));
        var currentLoad = currentIconOperation.Task;
        if (!up)
        {
            var sprite = await currentLoad;
            if (sprite != null && Alive(currentRankIcon)) SetSpriteAndPivot(sprite, currentRankIcon, Vector2.Zero);
            if (Alive(nextRankIcon)) nextRankIcon!.GameObject.SetActive(false);
            if (Alive(nextRankMask)) nextRankMask!.GameObject.SetActive(false);
            await Tasks.WaitForEndOfFrame();
            return;
        }

        IsPlaying = true;
        currentRankIcon!.GameObject.SetActive(false);
        nextRankIcon!.GameObject.SetActive(false);
        profile.RankingID = RankingSystem.StoredRankAfterUp(index);
        gm.SaveUserProfile();
        int next = profile.RankingID + 1;
        Release(ref nextIconOperation);
        Release(ref nextMaskOperation);
        Release(ref currentMaskOperation);
        nextIconOperation = Catalog.LoadAsync<Sprite>(RankingArt.Badge(next));
        nextMaskOperation = Catalog.LoadAsync<Sprite>(RankingArt.Mask(next));
        currentMaskOperation = Catalog.LoadAsync<Sprite>(RankingArt.Mask(current));
        var loads = new[] { currentLoad, nextIconOperation.Task, nextMaskOperation.Task, currentMaskOperation.Task };
        var sprites = await Task.WhenAll(loads);
        if (!IsAlive || !Alive(currentRankIcon) || !Alive(nextRankIcon)) return;
        // a badge that did not load ends the rank-up at once (the rank is stored already)
        if (sprites.Any(s => s == null)) return;
        currentPivot = SetSpriteAndPivot(sprites[0]!, currentRankIcon, Vector2.Zero);
        var nextPivot = SetSpriteAndPivot(sprites[1]!, nextRankIcon, Vector2.Zero);
        SetSpriteAndPivot(sprites[2]!, nextRankMask, nextPivot);
        SetSpriteAndPivot(sprites[3]!, currentRankMask, currentPivot);
        if (!Alive(animator)) return;
        currentRankIcon!.GameObject.SetActive(true);
        nextRankIcon!.GameObject.SetActive(true);
        animator!.Enabled = true;
        animator.ResetTrigger(RankingUpTrigger);
        animator.SetTrigger(RankingUpTrigger);
        await Tasks.Delay((int)MathF.Floor(animTimer * 1000f));
        await Tasks.WaitForEndOfFrame();
    }

    /// <summary>The image takes the sprite at its native size and the sprite's own pivot, unless a pivot is given.</summary>
    public static Vector2 SetSpriteAndPivot(Sprite sprite, Image? image, Vector2 pivot)
    {
        if (image == null) return new Vector2(0.5f, 0.5f);
        image.Sprite = sprite;
        image.Color = Color32.White;
        if (pivot == Vector2.Zero) pivot = sprite.Pivot;
        image.RectTransform.Pivot = pivot;
        return pivot;
    }

    /// <summary>Bound on the rank-up animation: the old badge's sound.</summary>
    public void PlaySfxOldRank() => SoundHelper.Instance?.PlaySfx(SoundLibrary.RankingUp, 1f, SoundHelper.SfxDatabase, 0f, 0f);

    /// <summary>Bound on the rank-up animation: the new badge's sound.</summary>
    public void PlaySfxNewRank() => SoundHelper.Instance?.PlaySfx(SoundLibrary.NewRank, 1f, SoundHelper.SfxDatabase, 0f, 0f);

    static void Release(ref AssetHandle<Sprite>? h)
    {
        if (h is { IsValid: true }) h.Release();
        h = null;
    }

    protected override void OnDestroy()
    {
        Release(ref currentIconOperation);
        Release(ref nextIconOperation);
        Release(ref currentMaskOperation);
        Release(ref nextMaskOperation);
    }
}
