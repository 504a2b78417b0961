namespace Morvela3D;

/// <summary>
/// The merge combo: 1 when no chain runs; each merge inside the open window counts one more and opens a
/// new, shorter window; once a window runs out the combo falls back to 1. The bar's meter shows it.
/// </summary>
public sealed class ComboMeter
{
    int combo = 1;
    float countDownTicker, maxComboTimer = 5f;

    /// <summary>Seconds of a window at a combo; the game's settings give it.</summary>
    public Func<int, float> WindowFor { get; set; } = c => MathF.Max(1f, 5f - 0.25f * c);

    public int Combo => Math.Max(1, combo);
    public float WindowLeft => countDownTicker;
    public float WindowLength => maxComboTimer;

    /// <summary>A merge happened (after its worth was read).</summary>
    public void OnCheckCombo()
    {
        if (combo == 1 || countDownTicker > 0f)
        {
            combo++;
            maxComboTimer = countDownTicker = WindowFor(combo);
        }
    }

    /// <summary>Time passes; a window that has run out closes the chain on the next step.</summary>
    public void Update(float dt)
    {
        if (countDownTicker > 0f) countDownTicker = MathF.Max(0f, countDownTicker - dt);
        else if (combo > 1) combo = 1;
    }

    public void Reset()
    {
        combo = 1;
        countDownTicker = 0f;
    }
}
