using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// One ping in flight. The answer arrives on a worker; the main thread polls <see cref="IsDone"/> and
/// <see cref="RoundTripMs"/> each frame, so nothing is called back across threads.
/// Disposing it gives up on the answer (a ping that is no longer wanted is cancelled).
/// </summary>
public sealed class PingRequest : IDisposable
{
    readonly Task<int?> _answer;
    readonly CancellationTokenSource _cancel;

    internal PingRequest(string address, Task<int?> answer, CancellationTokenSource cancel)
    {
        Address = address;
        _answer = answer;
        _cancel = cancel;
    }

    public string Address { get; }

    /// <summary>The ping has answered, with a time or without one (no reply, refused, failed).</summary>
    public bool IsDone => _answer.IsCompleted;

    /// <summary>The round trip in milliseconds; null while not done and when no reply came back.</summary>
    public int? RoundTripMs => _answer.IsCompletedSuccessfully ? _answer.Result : null;

    /// <summary>Gives up on the answer; a ping still under way is cancelled.</summary>
    public void Dispose()
    {
        // no timer is attached to the source, so cancelling is all the clean-up it needs
        if (!_answer.IsCompleted) _cancel.Cancel();
    }
}

/// <summary>
/// Pings an address (an ICMP echo) without blocking the frame. The platform's ping is
/// <see cref="Pinger"/>, which tests replace with a fake that answers, or never does, as they need.
/// </summary>
public static class PingService
{
    /// <summary>
    /// The platform's ping: address, time-out in milliseconds and cancellation in, round-trip milliseconds
    /// or null out. It must not throw; a failure is null.
    /// </summary>
    public static Func<string, int, CancellationToken, Task<int?>> Pinger { get; set; } = SystemPing;

    static PingService() => Runtime.RegisterStaticReset(() => Pinger = SystemPing);

    /// <summary>Starts a ping; poll the request each frame and dispose it when done with it.</summary>
    public static PingRequest Start(string address, int timeoutMs)
    {
        var cancel = new CancellationTokenSource();
        Task<int?> answer;
        try { answer = Pinger(address ?? "", Math.Max(1, timeoutMs), cancel.Token); }
        catch (Exception e)
        {
            Log.Exception(e, "[PingService] ping of " + address);
            answer = Task.FromResult<int?>(null);
        }
        return new PingRequest(address ?? "", answer, cancel);
    }

    /// <summary>
    /// System.Net's ping, through the host's scheduler (a worker in the window; a host name is resolved
    /// there too, off the frame).
    /// </summary>
    public static Task<int?> SystemPing(string address, int timeoutMs, CancellationToken cancel) =>
        Runtime.Require.Services.Run(() =>
        {
            if (string.IsNullOrWhiteSpace(address)) return (int?)null;
            try
            {
                using var ping = new Ping();
                var reply = ping.Send(address, timeoutMs);
                return reply.Status == IPStatus.Success ? (int?)(int)Math.Min(int.MaxValue, reply.RoundtripTime) : null;
            }
            catch (Exception)
            {
                // no network, an unknown host, no permission to send echoes: all mean "no answer"
                return null;
            }
        }, cancel: cancel);

    /// <summary>
    /// A stand-in network that answers every ping to an address after <paramref name="roundTripMs"/>,
    /// through the host's scheduler: what the headless host uses, so a run does not depend on the
    /// machine's network.
    /// </summary>
    public static Func<string, int, CancellationToken, Task<int?>> AnsweringAfter(int roundTripMs) =>
        (address, timeoutMs, cancel) => string.IsNullOrWhiteSpace(address) || roundTripMs > timeoutMs
            ? Runtime.Require.Services.After<int?>(TimeSpan.FromMilliseconds(timeoutMs), null, cancel)
            : Runtime.Require.Services.After<int?>(TimeSpan.FromMilliseconds(roundTripMs), roundTripMs, cancel);
}
