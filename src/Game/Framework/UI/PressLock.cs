using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// The debounce the game's buttons share: a press takes the lock, gives its light pulse and waits a
/// short while before it acts, so a second tap in that time (or on another button holding the same
/// lock) does nothing. The press goes on only if its button still lives after the wait; a button that
/// died keeps the lock, since nothing is left to press. Each button gives the lock back where its own
/// action wants it: before acting, after acting, after a second wait, or never (a popup on its way out).
/// </summary>
public sealed class PressLock
{
    /// <summary>Frame time between a press and its action.</summary>
    public const int WaitMs = 150;

    public bool Held { get; private set; }

    /// <summary>
    /// Takes the lock, pulses (unless the caller pulses at another moment) and waits: true when the
    /// press may act, false when the lock was already held or <paramref name="owner"/> died during the wait.
    /// </summary>
    public async Task<bool> Press(EngineObject owner, bool pulse = true)
    {
        if (Held) return false;
        Held = true;
        if (pulse) ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(WaitMs);
        return owner.IsAlive;
    }

    /// <summary>Holds the lock through work of the button's own, without a press's wait.</summary>
    public void Hold() => Held = true;

    public void Release() => Held = false;

    /// <summary>Gives the lock back one more wait later, so a reply to the press (a store's sheet) can come up first.</summary>
    public async Task ReleaseAfterWait()
    {
        await Tasks.Delay(WaitMs);
        Held = false;
    }
}
