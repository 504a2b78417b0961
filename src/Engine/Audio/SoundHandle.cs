namespace Engine.Audio;

public enum SoundState { Stopped, Playing, Paused }

/// <summary>
/// One play of a sound: query it, stop it, fade it, change its level or pitch, loop it, play it
/// again. A handle for a sound that could not be found is inert: it reports not playing and
/// ignores every call, so callers never need to check for null.
/// Fades act on their own level (<see cref="FadeLevel"/>) on top of <see cref="Volume"/> and
/// advance in <see cref="AudioSystem.Update"/>; after a fade-out the fade level is back at 1, so
/// the next play starts at the sound's normal level.
/// </summary>
public sealed class SoundHandle
{
    internal enum FadeEnd { None, Stop, Pause }

    internal readonly AudioSystem? System;
    internal readonly SoundEntry? Entry;
    internal readonly AudioClip? Clip;
    internal readonly MixerGroup? Group;

    // Guarded by System.Gate.
    internal SoundState StateValue;
    internal int VoiceIndex = -1;
    internal double HeadlessPosition;
    internal long StartOrder;
    internal float VolumeValue = 1f;
    internal float PitchValue = 1f;
    internal float VariationFactor = 1f;
    internal bool LoopValue;
    internal float FadeLevelValue = 1f;
    internal float FadeFrom, FadeTarget, FadeDuration, FadeElapsed;
    internal bool Fading;
    internal FadeEnd FadeThen;

    public string Name { get; }
    public string Database { get; }

    internal SoundHandle(AudioSystem system, string database, SoundEntry entry, AudioClip clip, MixerGroup group)
    {
        System = system;
        Database = database;
        Name = entry.Name;
        Entry = entry;
        Clip = clip;
        Group = group;
        LoopValue = entry.Loop;
    }

    SoundHandle(string database, string name)
    {
        Database = database;
        Name = name;
    }

    internal static SoundHandle Inert(string database, string name) => new(database, name);

    /// <summary>False for the handle of a sound that was not found: it does nothing.</summary>
    public bool IsValid => System != null;

    public SoundState State => Read(h => h.StateValue, SoundState.Stopped);
    public bool IsPlaying => State == SoundState.Playing;
    public bool IsPaused => State == SoundState.Paused;

    /// <summary>This play's level, 0..1.</summary>
    public float Volume
    {
        get => Read(h => h.VolumeValue, 0f);
        set => Write(h => h.VolumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>Playback speed and pitch together (1 = as made, 2 = an octave up); kept within 0.05..4.</summary>
    public float Pitch
    {
        get => Read(h => h.PitchValue, 1f);
        set => Write(h => h.PitchValue = float.IsFinite(value) ? Math.Clamp(value, AudioSystem.MinPitch, AudioSystem.MaxPitch) : 1f);
    }

    public bool Looping
    {
        get => Read(h => h.LoopValue, false);
        set => Write(h => h.LoopValue = value);
    }

    /// <summary>The fade's share of the level, 0..1 (1 when no fade has lowered it).</summary>
    public float FadeLevel => Read(h => h.FadeLevelValue, 0f);
    public bool IsFading => Read(h => h.Fading, false);

    /// <summary>Seconds into the clip.</summary>
    public float Time => Read(h => h.System!.PositionOf(h) / h.Clip!.SampleRate, 0f);
    /// <summary>The clip's length in seconds (at pitch 1).</summary>
    public float Length => Clip?.Duration ?? 0f;

    /// <summary>Starts from the beginning; a paused sound goes on from where it was instead.</summary>
    public void Play() => Write(h => h.System!.StartLocked(h, restart: h.StateValue != SoundState.Paused));

    public void Stop() => Write(h => h.System!.StopLocked(h));

    public void Pause() => Write(h =>
    {
        if (h.StateValue == SoundState.Playing) h.StateValue = SoundState.Paused;
    });

    public void Resume() => Write(h =>
    {
        if (h.StateValue == SoundState.Paused) h.StateValue = SoundState.Playing;
    });

    /// <summary>
    /// Rises to full level over <paramref name="seconds"/>. A sound that is not playing starts (or
    /// goes on, when paused) from silence; one already playing rises from where its level is.
    /// </summary>
    public void FadeIn(float seconds) => Write(h =>
    {
        if (h.StateValue != SoundState.Playing)
        {
            h.FadeLevelValue = 0f;
            h.System!.StartLocked(h, restart: h.StateValue == SoundState.Stopped);
        }
        h.BeginFade(1f, seconds, FadeEnd.None);
    });

    /// <summary>Falls to silence over <paramref name="seconds"/>, then stops.</summary>
    public void FadeOut(float seconds) => Write(h => h.BeginFade(0f, seconds, FadeEnd.Stop));

    /// <summary>Falls to silence over <paramref name="seconds"/>, then pauses (a later <see cref="FadeIn"/> or <see cref="Resume"/> goes on).</summary>
    public void FadeOutAndPause(float seconds) => Write(h => h.BeginFade(0f, seconds, FadeEnd.Pause));

    /// <summary>Moves the fade level to <paramref name="level"/> over <paramref name="seconds"/> and keeps playing.</summary>
    public void FadeTo(float level, float seconds) => Write(h => h.BeginFade(Math.Clamp(level, 0f, 1f), seconds, FadeEnd.None));

    // A new fade replaces a running one: two fades pulling one sound in opposite directions is never what a caller wants.
    void BeginFade(float target, float seconds, FadeEnd then)
    {
        if (StateValue == SoundState.Stopped && then != FadeEnd.None) return;
        // A paused sound is already silent and its fades do not move: fading it out means ending it now.
        if (StateValue == SoundState.Paused && then == FadeEnd.Stop)
        {
            System!.StopLocked(this);
            return;
        }
        if (StateValue == SoundState.Paused && then == FadeEnd.Pause) return;
        FadeFrom = FadeLevelValue;
        FadeTarget = target;
        FadeThen = then;
        FadeElapsed = 0f;
        FadeDuration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        Fading = true;
        if (FadeDuration <= 0f || FadeFrom == FadeTarget) AdvanceFade(0f);
    }

    /// <summary>Moves the fade on by <paramref name="dt"/>; called under the system's lock.</summary>
    internal void AdvanceFade(float dt)
    {
        if (!Fading) return;
        FadeElapsed += dt;
        float k = FadeDuration <= 0f ? 1f : MathF.Min(1f, FadeElapsed / FadeDuration);
        FadeLevelValue = FadeFrom + (FadeTarget - FadeFrom) * k;
        if (k < 1f) return;
        FadeLevelValue = FadeTarget;
        Fading = false;
        switch (FadeThen)
        {
            case FadeEnd.Stop:
                System!.StopLocked(this);
                break;
            case FadeEnd.Pause:
                if (StateValue == SoundState.Playing) StateValue = SoundState.Paused;
                FadeLevelValue = 1f;
                break;
        }
    }

    T Read<T>(Func<SoundHandle, T> read, T inert)
    {
        if (System == null) return inert;
        lock (System.Gate) return read(this);
    }

    void Write(Action<SoundHandle> write)
    {
        if (System == null) return;
        lock (System.Gate) write(this);
    }

    public override string ToString() => IsValid ? $"{Database}/{Name} ({State})" : $"{Database}/{Name} (missing)";
}
