using System.Numerics;

namespace Corvane.GameFramework;

/// <summary>
/// A minimal tween stepped by its owner: a ticker advanced by <see cref="Update"/>, an interpolation
/// of the progress, and a completion action. For the tweening library's timelines, see Engine.Tweening.
/// </summary>
public class Tween
{
    protected float ticker;
    protected float timer;
    protected Func<float, float>? interpolateFunc;
    protected Action? completedAction;
    protected bool isRunning;

    public bool IsRunning => isRunning;

    public void Init(float timer, Func<float, float>? interpolateFunc, Action? completedAction)
    {
        this.timer = timer;
        this.interpolateFunc = interpolateFunc;
        this.completedAction = completedAction;
        ticker = 0f;
        isRunning = true;
    }

    public void Stop() => isRunning = false;

    /// <summary>Progress: ticker over duration (1 for a tween of no duration).</summary>
    public float GetDelta() => timer > 0f ? ticker / timer : 1f;

    public void Update(float deltaTime)
    {
        if (!isRunning) return;
        ticker += deltaTime;
        if (ticker >= timer)
        {
            ticker = timer;
            isRunning = false;
        }
        if (interpolateFunc != null) UpdateAction(interpolateFunc(GetDelta()));
        if (!isRunning && completedAction != null)
        {
            // forgotten before it runs, so that an action which starts the tween again keeps its new one
            var done = completedAction;
            completedAction = null;
            interpolateFunc = null;
            done();
        }
    }

    public virtual void UpdateAction(float value) { }
}

/// <summary>A tween of a 3-vector from a start to a destination, handed to an update callback every step (not clamped).</summary>
public class Vector3Tween : Tween
{
    protected Vector3 start;
    protected Vector3 destination;
    protected Action<Vector3>? updateAction;

    public void SetStart(Vector3 start) => this.start = start;
    public void SetDestination(Vector3 destination) => this.destination = destination;
    public void SetUpdateAction(Action<Vector3>? action) => updateAction = action;

    public override void UpdateAction(float value) => updateAction?.Invoke(start + (destination - start) * value);
}
