using Engine;

namespace Platform.Services;

/// <summary>The visible part of a push message.</summary>
public sealed record PushNotification(string? Title, string? Body);

/// <summary>A push message as the game receives it.</summary>
public sealed record PushMessage
{
    public string? From { get; init; }
    public string? Link { get; init; }
    public PushNotification? Notification { get; init; }
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(PushMessage message) => Message = message;
    public PushMessage Message { get; }
}

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;
    public string Token { get; }
}

/// <summary>
/// Push messaging. Switching token registration on gives the device a registration token (told
/// through <see cref="TokenReceived"/>); <see cref="Deliver"/> stands in for a message from the
/// server. Both events reach their handlers on the main thread, in the next frame.
/// </summary>
public sealed class MessagingService
{
    readonly CloudBackend _backend;
    readonly MainThreadDispatcher? _dispatcher;
    readonly HashSet<string> _topics = new(StringComparer.Ordinal);
    bool _registration;

    internal MessagingService(CloudBackend backend, MainThreadDispatcher? dispatcher)
    {
        _backend = backend;
        _dispatcher = dispatcher;
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>The registration token, once registration has been switched on.</summary>
    public string? Token { get; private set; }

    public IReadOnlyCollection<string> Topics => _topics;

    /// <summary>How many handlers listen to messages (diagnostics: a handler added twice would get each message twice).</summary>
    public int MessageHandlerCount => MessageReceived?.GetInvocationList().Length ?? 0;

    public bool TokenRegistrationOnInitEnabled
    {
        get => _registration;
        set
        {
            _backend.EnsureStarted("messaging");
            if (_registration == value) return;
            _registration = value;
            if (!value || Token != null) return;
            var token = Token = CloudBackend.NewId("push-token", 40);
            Raise(() => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token)));
        }
    }

    public Task SubscribeAsync(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        _backend.EnsureStarted("messaging");
        _topics.Add(topic);
        return Task.CompletedTask;
    }

    public Task UnsubscribeAsync(string topic)
    {
        _topics.Remove(topic);
        return Task.CompletedTask;
    }

    /// <summary>A message arriving from the server; reaches the handlers on the main thread.</summary>
    public void Deliver(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Raise(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
    }

    void Raise(Action raise)
    {
        if (_dispatcher != null) _dispatcher.Enqueue(raise);
        else raise();
    }
}
