using Engine;

namespace Tests.Framework;

/// <summary>
/// Collects what the engine log receives from the current thread only, so tests running in parallel
/// (and their clearing of the shared log) cannot add to or hide what this test logged.
/// </summary>
sealed class ThreadLogCapture : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<LogEntry> entries = new();

    public ThreadLogCapture() => Log.Logged += OnLogged;

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    void OnLogged(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId == thread) entries.Add(e);
    }

    public void Dispose() => Log.Logged -= OnLogged;
}
