using System.Diagnostics;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Decouples senders from listeners by an integer message type. Queued messages are delivered in
/// order, as many per frame as fit in about a frame's worth of real time; the rest wait for later frames.
/// Placed in the scene, never created by code.
/// </summary>
public class MessageBus : SingletonMonoNoAutoGen<MessageBus>
{
    public const float MAX_FRAME_TIME = 1f / 60f;

    readonly Dictionary<int, List<Action<Message>?>?> listeners = new(50);
    Queue<Message> normalMSGs = new(25);
    float lastBreakTime;
    bool isInit;

    // The engine's real time is stamped once per frame, so it cannot tell how long this frame's
    // deliveries took; the budget needs a clock that moves while handlers run. Tests put in their own.
    static readonly Stopwatch SinceStartup = Stopwatch.StartNew();
    internal Func<float> RealClock { get; set; } = static () => (float)SinceStartup.Elapsed.TotalSeconds;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (isInit) return;
        normalMSGs = new Queue<Message>(25);
        isInit = true;
    }

    /// <summary>Adds a listener of a type; the same listener added twice is called twice.</summary>
    public void Subscribe(int type, Action<Message>? handler)
    {
        Initialize();
        if (!listeners.TryGetValue(type, out var list) || list == null)
            listeners[type] = list = new List<Action<Message>?>(20);
        list.Add(handler);
    }

    /// <summary>Removes the first occurrence of a listener. Ignored while no bus is reachable (for instance while quitting).</summary>
    public void Unsubscribe(int type, Action<Message>? handler)
    {
        if (Instance == null) return;
        Initialize();
        if (listeners.TryGetValue(type, out var list)) list?.Remove(handler);
    }

    public void SendMessage(Message message, bool immidiately)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Initialising here, before the message is queued, means a message sent before this
        // component's start is not dropped when the start initialises the queue.
        Initialize();
        if (immidiately) Deliver(message);
        else normalMSGs.Enqueue(message);
    }

    /// <summary>Delivers at once through the scene's bus, if there is one.</summary>
    public static void AnnounceHighPriorityMessage(Message message) => Instance?.SendMessage(message, true);

    /// <summary>Queues on the scene's bus, if there is one, for delivery in a coming frame.</summary>
    public static void Announce(Message message) => Instance?.SendMessage(message, false);

    protected override void Update()
    {
        if (!isInit || normalMSGs.Count == 0) return;
        lastBreakTime = RealClock();
        // Checked before each message, so every frame delivers at least one and a slow handler can overrun.
        while (normalMSGs.Count > 0 && RealClock() - lastBreakTime < MAX_FRAME_TIME)
            Deliver(normalMSGs.Dequeue());
    }

    void Deliver(Message message)
    {
        if (!listeners.TryGetValue(message.messageType, out var list) || list == null || list.Count == 0) return;
        // A copy: handlers may subscribe or unsubscribe while the message goes round.
        foreach (var handler in list.ToArray())
        {
            if (handler == null) continue;
            try
            {
                handler(message);
            }
            catch (Exception e)
            {
                Log.Error("Error:" + e);
            }
        }
    }
}
