namespace Engine;

/// <summary>The awaitables of the frame loop, for game code.</summary>
public static class Tasks
{
    static FrameScheduler S => Runtime.Require.Scheduler;

    /// <summary>Waits that many milliseconds of scaled frame time (real time when asked); at least one frame.</summary>
    public static Task Delay(int milliseconds, bool ignoreTimeScale = false, CancellationToken token = default) =>
        S.Delay(milliseconds, ignoreTimeScale, token);

    public static Task NextFrame(CancellationToken token = default) => S.NextFrame(token);

    /// <summary>Like a plain yield: resumes on the next frame.</summary>
    public static Task Yield(CancellationToken token = default) => S.NextFrame(token);

    public static Task WaitForEndOfFrame(CancellationToken token = default) => S.EndOfFrame(token);

    /// <summary>Completes at once when the condition already holds, else on the first frame it holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken token = default) => S.WaitUntil(condition, token);

    public static Task WaitWhile(Func<bool> condition, CancellationToken token = default) => S.WaitWhile(condition, token);

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    /// <summary>A token cancelled after that many milliseconds of frame time.</summary>
    public static CancellationTokenSource CancelAfter(int milliseconds, bool ignoreTimeScale = false) =>
        S.CancelAfter(milliseconds, ignoreTimeScale);

    /// <summary>
    /// Awaits a task and swallows its cancellation: true when it finished, false when it was cancelled.
    /// Handy for the start-up's bounded waits, where a time-out is logged and the flow goes on.
    /// </summary>
    public static async Task<bool> SuppressCancellation(Task task)
    {
        try
        {
            await task;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs an async method without awaiting it, logging its failure instead of losing it. Nothing waits
    /// on it: no continuation is queued to the caller's context (a frame loop that has stopped would never
    /// run it) and the context is not told of an operation it would have to see finish.
    /// </summary>
    public static void Forget(this Task task, string context = "background task")
    {
        task.ContinueWith(static (t, c) =>
        {
            var e = t.Exception!.InnerExceptions[0];
            if (e is not OperationCanceledException) Log.Exception(e, (string)c!);
        }, context, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
