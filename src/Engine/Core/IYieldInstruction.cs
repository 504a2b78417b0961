/*
 * Values a routine yields to say what it waits for: the condition waits answer through
 * KeepWaiting, while the others carry no waiting logic, so whatever runs the routine must
 * recognise them by type.
 */
using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to keep waiting while <see cref="KeepWaiting"/> is true.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    /// <summary>
    /// Calls the condition on every read, so an exception it throws reaches the reader.
    /// </summary>
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => _condition();
}

public sealed class WaitForEndOfFrame
{
    /// <summary>
    /// Holds no state, so one instance can serve many routines.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
