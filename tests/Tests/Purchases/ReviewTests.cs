using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Tests.Framework;
using Xunit;

namespace Tests.Purchases;

/// <summary>The store review prompt: review info at a level load from the review level on, the prompt after such a win, once for good.</summary>
public class ReviewTests : ServiceTest
{
    InAppReview Review = null!;

    void StartReview(string review = "ok")
    {
        LocalStore.Configure(PurchaseKit.Catalogue, new StoreSettings { LatencyMs = 100, Review = review });
        Review = new GameObject("InAppReview").AddComponent<InAppReview>();
    }

    static bool Shown => PlayerPrefs.GetInt(InAppReview.IsReviewShowKey, 0) == 1;

    /// <summary>Loads a level, then wins one: true when the store's rating sheet came up.</summary>
    bool LoadAndWin(int loaded, int won)
    {
        Review.TriggerRequestReviewFlow(loaded);
        Host.RunSeconds(0.3f);
        Review.CheckShowReview(won);
        Host.RunSeconds(0.3f);
        return StoreDialog.Showing != null;
    }

    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(4, 5, false)] // no review info was asked for at level 4
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(9, 9, true)]
    public void With_review_level_five_the_prompt_follows_a_win_from_level_five_after_a_load_from_level_five(int loaded, int won, bool prompt)
    {
        StartReview();
        Assert.Equal(5, Review.ReviewLevel);
        Assert.Equal(prompt, LoadAndWin(loaded, won));
        Assert.False(Shown);
        if (!prompt) return;
        StoreDialog.Showing!.Close(false); // "not now" still counts: the store does not say what the player chose
        Host.RunFrames(2);
        Assert.True(Shown);
    }

    [Fact]
    public void A_second_win_while_the_prompt_is_up_starts_no_second_prompt_and_after_it_nothing_asks_again_also_after_a_restart()
    {
        StartReview();
        Assert.True(LoadAndWin(5, 5));
        var first = StoreDialog.Showing;
        Review.TriggerRequestReviewFlow(6);
        Host.RunSeconds(0.3f);
        Review.CheckShowReview(6);
        Host.RunFrames(5);
        Assert.Same(first, StoreDialog.Showing);
        Assert.Single(GameObject.FindAll<StoreDialog>());

        first!.Close(true);
        Host.RunFrames(2);
        Assert.True(Shown);
        Assert.False(LoadAndWin(7, 7));

        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(DataDir); // the next start reads the saved preferences
        Assert.True(Shown);
        Assert.False(LoadAndWin(8, 8));
    }

    [Theory]
    [InlineData("failRequest", "===[Review]====: ErrorRequestingFlow")]
    [InlineData("failLaunch", "===[Review]====Launch Review Error: ErrorLaunchingFlow")]
    public void A_failed_request_or_launch_is_logged_and_leaves_the_prompt_for_a_later_level(string failure, string line)
    {
        StartReview(failure);
        Assert.False(LoadAndWin(5, 5));
        Assert.Equal(1, Log.Count(line));
        Assert.False(Shown);
        Assert.False(Review.HasReviewInfo); // dropped either way

        // the cycle starts again at the next level
        Assert.False(LoadAndWin(6, 6));
        Assert.Equal(2, Log.Count(line));
        Assert.False(Shown);
    }

    [Fact]
    public void The_rating_button_path_asks_for_review_info_then_prompts_at_any_level()
    {
        StartReview();
        var run = Review.DisplayRatingInStoreAndroid();
        Assert.True(Host.RunUntil(() => StoreDialog.Showing != null, 60));
        Assert.Equal("Enjoying the game?", StoreDialog.Showing!.Title);
        StoreDialog.Showing.Close(true);
        Assert.True(Host.RunUntilDone(run, 5));
        Assert.True(Shown);
    }

    [Fact]
    public void The_remote_review_level_moves_the_prompt()
    {
        StartReview();
        Review.SetReviewLevel(3);
        Assert.True(LoadAndWin(3, 3));
    }
}
