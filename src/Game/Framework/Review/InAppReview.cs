using Engine;
using Platform.Store;

namespace Corvane.GameFramework;

/// <summary>
/// Asks the player once in the app's lifetime to rate the game through the store's review prompt:
/// review info is requested when a level from the review level on loads, and the prompt follows a win
/// from that level on. Once the prompt has run, "IsReviewShow" is 1 for good.
/// </summary>
public class InAppReview : MonoSingleton<InAppReview>
{
    public const string IsReviewShowKey = "IsReviewShow";
    public const int DefaultReviewLevel = 5;

    int _reviewLevel = DefaultReviewLevel;
    Task? _requestRoutine;
    Task? _showRoutine;
    StoreReview? _reviewManager;
    ReviewInfo? _playReviewInfo;

    public int ReviewLevel => _reviewLevel;

    public void SetReviewLevel(int level) => _reviewLevel = level;

    /// <summary>Review info is being asked for, or held.</summary>
    public bool HasReviewInfo => _playReviewInfo != null;
    public bool IsPrompting => _showRoutine is { IsCompleted: false };

    static bool IsShown => PlayerPrefs.GetInt(IsReviewShowKey, 0) != 0;

    StoreReview Manager => _reviewManager ??= StoreReview.Current;

    /// <summary>A level with this displayed number loaded.</summary>
    public void TriggerRequestReviewFlow(int currentLevel)
    {
        if (IsShown || currentLevel < _reviewLevel || _requestRoutine is { IsCompleted: false }) return;
        _requestRoutine = Watch(RequestReview(), "[Review] request");
    }

    /// <summary>The level with this displayed number was won.</summary>
    public void CheckShowReview(int currentLevel)
    {
        if (currentLevel < _reviewLevel || IsShown || _showRoutine is { IsCompleted: false }) return;
        _showRoutine = Watch(ShowReview(), "[Review] prompt");
    }

    /// <summary>For a rating button: review info, then the prompt.</summary>
    public async Task DisplayRatingInStoreAndroid()
    {
        await RequestReview();
        if (_showRoutine is { IsCompleted: false }) return;
        _showRoutine = ShowReview();
        await _showRoutine;
    }

    // a routine left running is only watched for failures: nothing waits for it
    static Task Watch(Task routine, string context)
    {
        routine.ContinueWith(t => Log.Exception(t.Exception!.GetBaseException(), context),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return routine;
    }

    async Task RequestReview()
    {
        if (_playReviewInfo != null || IsShown) return;
        var (info, error) = await Manager.RequestReviewFlow();
        if (error != ReviewErrorCode.NoError)
        {
            Log.Info("===[Review]====: " + error);
            return;
        }
        _playReviewInfo = info;
    }

    async Task ShowReview()
    {
        var info = _playReviewInfo;
        // without review info this win shows nothing; the next level load asks again
        if (info == null) return;
        _playReviewInfo = null;
        var error = await Manager.LaunchReviewFlow(info);
        if (error != ReviewErrorCode.NoError)
        {
            Log.Info("===[Review]====Launch Review Error: " + error);
            return;
        }
        PlayerPrefs.SetInt(IsReviewShowKey, 1);
        PlayerPrefs.Save();
    }
}
