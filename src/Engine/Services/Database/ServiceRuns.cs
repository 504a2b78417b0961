namespace Engine.Services;

/// <summary>Where the database's answers are worked out: a pool thread after the latency, the answer handed to the main thread.</summary>
static class ServiceRuns
{
    public static Task<T> Run<T>(Func<T> work, TimeSpan latency)
    {
        var dispatcher = Runtime.Require.Dispatcher;
        var tcs = new TaskCompletionSource<T>();
        _ = Task.Run(async () =>
        {
            if (latency > TimeSpan.Zero) await Task.Delay(latency).ConfigureAwait(false);
            T result = default!;
            Exception? error = null;
            try { result = work(); }
            catch (Exception e) { error = e; }
            dispatcher.Enqueue(() =>
            {
                if (error != null) tcs.TrySetException(error);
                else tcs.TrySetResult(result);
            });
        });
        return tcs.Task;
    }
}
