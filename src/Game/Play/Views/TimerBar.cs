using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The level's countdown: its text and clock icon. Added time rolls the number up over one second; a
/// second add during the roll goes on from the value shown with what is left plus the new amount.
/// </summary>
public class TimerBar : Component
{
    /// <summary>Seconds one add animation lasts.</summary>
    public const float addingTimer = 1.0f;

    public Text? timer;
    public Transform? iconTransf;
    public ParticleEmitter? effect;

    bool isAdding;
    Action? onAddTimerEnd;
    float addingTimerTicker;
    float currentTimer;
    float totalAddingTime;
    float addFrom, addDestination, addAmount;

    public float CurrentTimer => currentTimer;
    public bool IsAdding => isAdding;
    public string Text => timer?.Value ?? "";

    public Transform? GetIconTransf() => iconTransf;

    public void UpdateTimer(float value)
    {
        currentTimer = value;
        if (timer != null) timer.Value = GetTimerString((int)MathF.Ceiling(value));
    }

    public void AddTimer(float addTimer, Action? onAddTimerEnd)
    {
        isAdding = false;
        if (effect != null)
        {
            if (effect.IsPlaying) effect.Stop();
            effect.Play();
        }
        totalAddingTime += addTimer;
        this.onAddTimerEnd = onAddTimerEnd;
        addAmount = totalAddingTime;
        addFrom = currentTimer;
        addDestination = addFrom + totalAddingTime;
        addingTimerTicker = 0f;
        isAdding = true;
    }

    protected override void Update()
    {
        if (!isAdding) return;
        addingTimerTicker += Time.DeltaTime;
        UpdateTimer(addFrom + MathF.Min(addingTimerTicker, addingTimer) * addAmount);
        totalAddingTime = MathF.Max(0f, addDestination - currentTimer);
        if (addingTimerTicker < addingTimer) return;
        isAdding = false;
        var done = onAddTimerEnd;
        onAddTimerEnd = null;
        done?.Invoke();
    }

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from an hour on; a negative total counts as 0.</summary>
    public static string GetTimerString(int totalTimer)
    {
        int t = Math.Max(totalTimer, 0);
        var c = CultureInfo.InvariantCulture;
        return t < 3600
            ? string.Format(c, "{0:00}:{1:00}", t / 60, t % 60)
            : string.Format(c, "{0:00}:{1:00}:{2:00}", t / 3600, t % 3600 / 60, t % 60);
    }
}
