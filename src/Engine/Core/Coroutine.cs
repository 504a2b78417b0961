/*
 * Holds one routine's stack of nested enumerators and its current wait, which CoroutineRunner
 * fills in and checks, while Stop ends it early.
 */
using System.Collections;

namespace Engine;

/// <summary>A running frame-stepped routine; stop it through its owner or <see cref="Stop"/>.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal double WaitUntilTime;
    internal bool WaitReal;
    internal IYieldInstruction? WaitInstruction;
    internal Coroutine? WaitRoutine;
    internal Task? WaitTask;
    internal bool WaitEndOfFrame;
    internal int ReadyFrame;
    internal int EndOfFrameNotBefore;
    internal CoroutineRunner? Runner;

    public bool IsDone { get; internal set; }

    public void Stop()
    {
        if (IsDone) return;
        // Set before disposing, so a finally block that calls Stop again returns at once; the
        // runner's lists drop the routine later by this flag.
        IsDone = true;
        while (Stack.Count > 0)
        {
            if (Stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, "[Coroutine] dispose"); }
            }
        }
        Owner?.Routines?.Remove(this);
    }
}
