using Engine;

namespace Platform.Store;

/// <summary>What the store's review client hands back from a request: good for one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}

public enum ReviewErrorCode
{
    NoError,
    PlayStoreNotFound,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
}

/// <summary>
/// The store's in-app review client: a request that hands back review info after a latency, and a
/// launch that shows the store's rating sheet over the game and ends when the player leaves it.
/// As on a phone, a launch that ran reports no error whether or not the player rated; the store's
/// settings ("review": "failRequest" / "failLaunch") make either step fail.
/// </summary>
public sealed class StoreReview
{
    readonly LocalStore _store;

    public StoreReview(LocalStore store) => _store = store;

    public static StoreReview Current => new(LocalStore.Current);

    public Task<(ReviewInfo? Info, ReviewErrorCode Error)> RequestReviewFlow() =>
        Runtime.Require.Services.Run<(ReviewInfo?, ReviewErrorCode)>(() =>
            _store.Settings.Review == "failRequest" ? (null, ReviewErrorCode.ErrorRequestingFlow) : (new ReviewInfo(), ReviewErrorCode.NoError),
            TimeSpan.FromMilliseconds(_store.Settings.LatencyMs));

    public async Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_store.Settings.Review == "failLaunch")
            return await Runtime.Require.Services.After(TimeSpan.FromMilliseconds(_store.Settings.LatencyMs), ReviewErrorCode.ErrorLaunchingFlow);
        var dialog = StoreDialog.Open(_store.Text("UI_REVIEW_TITLE", "Enjoying the game?"), "★ ★ ★ ★ ★", "",
            _store.Text("UI_RATE_US", "Rate Us"), _store.Text("UI_CANCEL", "Cancel"));
        await dialog.Answer;
        return ReviewErrorCode.NoError;
    }
}
