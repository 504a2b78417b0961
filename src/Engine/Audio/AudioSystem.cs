using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// The sound service: plays effects and music from named databases through the mixer's groups.
///
/// All sound is mixed here in software (any number of effects at once, up to <see cref="MaxVoices"/>,
/// sample-exact loops, click-free stops and fades) and handed to the sound card through one
/// Raylib audio stream. Without a sound card (<see cref="IsReady"/> false) nothing is mixed or
/// heard, but every call behaves the same: handles play for their clip's length as the frame clock
/// advances in <see cref="Update"/>, loop, fade and stop, so game logic and tests run unchanged.
/// Call from the main thread; the sound card's thread only mixes.
/// <code>
/// var audio = new AudioSystem();
/// audio.Start();                    // false without a sound card: still fine
/// audio.AddDatabase(sfx);           // "Sfx" plays through Mixer.Sfx, "Music" through Mixer.Music
/// audio.AttachTo(runtime);          // Update once a frame
/// var h = audio.Play("Sfx", "Coin_2", volume: 0.8f);
/// audio.PlayMusic("BGM_Home", crossFadeSeconds: 1.5f);
/// </code>
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int DefaultOutputRate = 48000;
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;
    public const string MusicDatabaseName = "Music";

    // A stopped or stolen voice fades out over this long instead of cutting (a cut is a click).
    const float ReleaseSeconds = 0.006f;
    // Level changes (volume, mixer, fades stepped per frame) glide with this time constant.
    const float SmoothingSeconds = 0.004f;
    const float LimiterCeiling = 0.95f;
    const float LimiterReleaseSeconds = 0.15f;

    internal readonly object Gate = new();

    readonly Dictionary<string, (SoundDatabase Db, MixerGroup Group)> _databases = new(StringComparer.Ordinal);
    readonly Voice[] _voices;
    readonly List<SoundHandle> _active = new();
    readonly Random _random;
    readonly float _smoothing, _limiterRelease;
    int _releaseFrames;
    long _startCounter;
    float _limiterGain = 1f;
    bool _clockedByRender;
    RaylibAudioOutput? _output;
    SoundHandle? _music;
    Action<float, float>? _frameHook;
    Runtime? _runtime;
    bool _disposed;

    public AudioMixer Mixer { get; }
    /// <summary>True when a sound card is playing what the system mixes.</summary>
    public bool IsReady => _output != null;
    public int OutputRate { get; }
    public int MaxVoices => _voices.Length;

    /// <param name="mixer">The mixer to play through; a new one at full levels when not given.</param>
    /// <param name="maxVoices">How many sounds may play at once; the oldest effect gives way to a new one beyond that.</param>
    /// <param name="seed">Seeds the small random pitch spread some sounds have.</param>
    public AudioSystem(AudioMixer? mixer = null, int maxVoices = 48, int seed = 12345, int outputRate = DefaultOutputRate)
    {
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices));
        if (outputRate < 8000) throw new ArgumentOutOfRangeException(nameof(outputRate));
        Mixer = mixer ?? new AudioMixer();
        OutputRate = outputRate;
        _voices = new Voice[maxVoices];
        for (int i = 0; i < maxVoices; i++) _voices[i] = new Voice();
        _random = new Random(seed);
        _smoothing = 1f - MathF.Exp(-1f / (SmoothingSeconds * outputRate));
        _limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * outputRate));
        _releaseFrames = Math.Max(1, (int)(ReleaseSeconds * outputRate));
    }

    /// <summary>
    /// Opens the sound card (once). Without one this logs a warning and returns false; the system
    /// then keeps working silently.
    /// </summary>
    public bool Start()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(AudioSystem));
        if (_output != null) return true;
        var output = RaylibAudioOutput.TryOpen(this, OutputRate);
        if (output == null) return false;
        lock (Gate)
        {
            _output = output;
            _clockedByRender = true;
        }
        output.Play();
        Log.Info($"[AudioSystem] sound device ready, mixing at {OutputRate} Hz");
        return true;
    }

    /// <summary>Calls <see cref="Update"/> from the runtime's frame loop with the unscaled frame time.</summary>
    public void AttachTo(Runtime runtime)
    {
        Detach();
        _runtime = runtime;
        _frameHook = (_, unscaled) => Update(unscaled);
        runtime.AddFrameSystem(_frameHook);
    }

    void Detach()
    {
        if (_runtime != null && _frameHook != null) _runtime.RemoveFrameSystem(_frameHook);
        _runtime = null;
        _frameHook = null;
    }

    /// <summary>Makes a database playable; its sounds go to <paramref name="group"/> (the mixer group of the same name, else effects).</summary>
    public void AddDatabase(SoundDatabase database, MixerGroup? group = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        group ??= Mixer.FindGroup(database.Name) ?? Mixer.Sfx;
        lock (Gate) _databases[database.Name] = (database, group);
    }

    public SoundDatabase? GetDatabase(string name)
    {
        lock (Gate) return _databases.TryGetValue(name, out var d) ? d.Db : null;
    }

    /// <summary>
    /// Plays a sound of a database. <paramref name="pitch"/> changes speed and pitch together;
    /// <paramref name="loop"/> defaults to the sound's own setting. A database or name that does not
    /// exist logs an error and gives an inert handle.
    /// </summary>
    public SoundHandle Play(string database, string name, float volume = 1f, float pitch = 1f, bool? loop = null)
    {
        var handle = Create(database, name);
        if (!handle.IsValid) return handle;
        lock (Gate)
        {
            handle.VolumeValue = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
            handle.PitchValue = float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;
            if (loop is { } l) handle.LoopValue = l;
            StartLocked(handle, restart: true);
        }
        return handle;
    }

    /// <summary>A handle for a sound without playing it yet (call <see cref="SoundHandle.Play"/> or a fade-in).</summary>
    public SoundHandle Create(string database, string name)
    {
        (SoundDatabase Db, MixerGroup Group) found;
        lock (Gate)
        {
            if (!_databases.TryGetValue(database ?? "", out found))
            {
                Log.Error($"[AudioSystem] no sound database named {database} (asked for the sound {name})");
                return SoundHandle.Inert(database ?? "", name ?? "");
            }
        }
        if (name == null || !found.Db.TryGet(name, out var entry))
        {
            Log.Error($"[AudioSystem] the sound database {database} has no sound named {name}");
            return SoundHandle.Inert(database!, name ?? "");
        }
        AudioClip clip;
        try
        {
            // Outside the lock: a recipe may take a while and the sound card's thread must not wait for it.
            clip = entry.Clip;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[AudioSystem] making the sound {database}/{name}");
            return SoundHandle.Inert(database!, name);
        }
        return new SoundHandle(this, database!, entry, clip, found.Group);
    }

    // ---- music ----

    /// <summary>The music playing (or paused) now; inert when none.</summary>
    public SoundHandle CurrentMusic
    {
        get
        {
            lock (Gate) return _music ?? SoundHandle.Inert(MusicDatabaseName, "");
        }
    }

    /// <summary>
    /// Plays a track on a loop, cross-fading from the music before over <paramref name="crossFadeSeconds"/>.
    /// Asking for the track already playing keeps it going (and brings it back if paused).
    /// </summary>
    public SoundHandle PlayMusic(string name, float crossFadeSeconds = 1f, string database = MusicDatabaseName, float volume = 1f)
    {
        SoundHandle? old;
        lock (Gate) old = _music;
        if (old != null && old.Name == name && old.Database == database)
        {
            lock (Gate)
            {
                bool leaving = old.Fading && old.FadeThen == SoundHandle.FadeEnd.Stop;
                if (old.StateValue == SoundState.Playing && !leaving) return old;
            }
            if (old.State != SoundState.Stopped)
            {
                old.FadeIn(crossFadeSeconds);
                return old;
            }
        }

        var next = Create(database, name);
        if (!next.IsValid) return next;
        lock (Gate)
        {
            next.VolumeValue = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
            next.LoopValue = true;
            _music = next;
        }
        if (crossFadeSeconds > 0f)
        {
            old?.FadeOut(crossFadeSeconds);
            next.FadeIn(crossFadeSeconds);
        }
        else
        {
            old?.Stop();
            next.Play();
        }
        return next;
    }

    public void PauseMusic(float fadeSeconds = 0f)
    {
        var m = CurrentMusic;
        if (fadeSeconds > 0f) m.FadeOutAndPause(fadeSeconds);
        else m.Pause();
    }

    public void ResumeMusic(float fadeSeconds = 0f)
    {
        var m = CurrentMusic;
        if (!m.IsPaused) return;
        if (fadeSeconds > 0f) m.FadeIn(fadeSeconds);
        else m.Resume();
    }

    public void StopMusic(float fadeSeconds = 0f)
    {
        var m = CurrentMusic;
        if (fadeSeconds > 0f) m.FadeOut(fadeSeconds);
        else m.Stop();
        lock (Gate)
        {
            if (_music == m) _music = null;
        }
    }

    // ---- frame step ----

    /// <summary>How many sounds are playing or paused now.</summary>
    public int ActiveCount
    {
        get
        {
            lock (Gate) return _active.Count;
        }
    }

    /// <summary>
    /// Advances fades by the frame's unscaled time (fades go on while the game is paused or slowed)
    /// and, without a sound card, moves every sound along its clip.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        lock (Gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (i >= _active.Count) continue;
                var h = _active[i];
                if (h.StateValue == SoundState.Playing) h.AdvanceFade(dt);
                if (!_clockedByRender && h.StateValue == SoundState.Playing) AdvanceSilently(h, dt);
            }
        }
    }

    void AdvanceSilently(SoundHandle h, float dt)
    {
        var clip = h.Clip!;
        double pos = h.HeadlessPosition + dt * clip.SampleRate * h.PitchValue * h.VariationFactor;
        if (pos < clip.FrameCount)
        {
            h.HeadlessPosition = pos;
        }
        else if (h.LoopValue && clip.FrameCount > 0)
        {
            h.HeadlessPosition = pos % clip.FrameCount;
        }
        else
        {
            StopLocked(h);
        }
    }

    // ---- voices (all under Gate) ----

    internal float PositionOf(SoundHandle h)
    {
        if (!_clockedByRender) return (float)h.HeadlessPosition;
        return h.VoiceIndex >= 0 ? (float)_voices[h.VoiceIndex].Position : 0f;
    }

    internal void StartLocked(SoundHandle h, bool restart)
    {
        if (_disposed) return;
        if (h.StateValue != SoundState.Stopped)
        {
            h.StateValue = SoundState.Playing;
            if (!restart) return;
            if (h.VoiceIndex >= 0) _voices[h.VoiceIndex].Position = 0;
            h.HeadlessPosition = 0;
            return;
        }
        int slot = FindVoice(h);
        if (slot < 0)
        {
            Log.Warning($"[AudioSystem] all {_voices.Length} voices are busy with looping sounds; {h.Database}/{h.Name} not played");
            return;
        }
        var v = _voices[slot];
        v.Handle = h;
        v.Clip = h.Clip;
        v.Position = 0;
        v.Releasing = false;
        v.Gain = -1f; // first render takes the target at once: clips start from silence on their own
        h.VoiceIndex = slot;
        h.HeadlessPosition = 0;
        h.StartOrder = ++_startCounter;
        h.StateValue = SoundState.Playing;
        float spread = h.Entry!.PitchVariation;
        h.VariationFactor = spread > 0f ? MathF.Pow(2f, (float)(_random.NextDouble() * 2 - 1) * spread / 12f) : 1f;
        _active.Add(h);
    }

    internal void StopLocked(SoundHandle h)
    {
        if (h.StateValue == SoundState.Stopped) return;
        h.StateValue = SoundState.Stopped;
        h.Fading = false;
        h.FadeLevelValue = 1f;
        h.HeadlessPosition = 0;
        if (h.VoiceIndex >= 0)
        {
            var v = _voices[h.VoiceIndex];
            v.Handle = null;
            if (_clockedByRender && v.Gain > 0f)
            {
                v.Releasing = true;
                v.ReleaseLeft = _releaseFrames;
            }
            else
            {
                v.Clip = null;
            }
            h.VoiceIndex = -1;
        }
        _active.Remove(h);
    }

    int FindVoice(SoundHandle forHandle)
    {
        int releasing = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v.Clip == null) return i;
            if (v.Releasing && releasing < 0) releasing = i;
        }
        if (releasing >= 0)
        {
            _voices[releasing].Clip = null;
            return releasing;
        }
        // Full: the oldest one-shot effect gives way. Music and loops are never cut for an effect.
        SoundHandle? victim = null;
        foreach (var h in _active)
            if (!h.LoopValue && h.Group != Mixer.Music && (victim == null || h.StartOrder < victim.StartOrder))
                victim = h;
        if (victim == null && forHandle.Group == Mixer.Music)
            foreach (var h in _active)
                if (h.Group != Mixer.Music && (victim == null || h.StartOrder < victim.StartOrder))
                    victim = h;
        if (victim == null) return -1;
        int slot = victim.VoiceIndex;
        StopLocked(victim);
        _voices[slot].Clip = null;
        _voices[slot].Releasing = false;
        return slot;
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="output"/> (interleaved stereo at <see cref="OutputRate"/>).
    /// Called by the sound card's thread; tests call it to hear what would play.
    /// </summary>
    internal void Render(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        lock (Gate)
        {
            for (int vi = 0; vi < _voices.Length; vi++)
            {
                var v = _voices[vi];
                if (v.Clip != null) RenderVoice(v, output, frames);
            }
            for (int i = 0; i < frames; i++)
            {
                float l = output[2 * i], r = output[2 * i + 1];
                float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
                if (!float.IsFinite(peak))
                {
                    output[2 * i] = output[2 * i + 1] = 0f;
                    continue;
                }
                if (peak * _limiterGain > LimiterCeiling) _limiterGain = LimiterCeiling / peak;
                else _limiterGain += (1f - _limiterGain) * _limiterRelease;
                output[2 * i] = l * _limiterGain;
                output[2 * i + 1] = r * _limiterGain;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        var h = v.Handle;
        float target = 0f;
        double step = 0;
        bool loop = false;
        if (h != null)
        {
            bool audible = h.StateValue == SoundState.Playing;
            target = audible ? h.VolumeValue * h.FadeLevelValue * h.Entry!.Volume * h.Group!.Gain : 0f;
            step = (double)clip.SampleRate / OutputRate * h.PitchValue * h.VariationFactor;
            loop = h.LoopValue;
            if (!audible)
            {
                // Paused: glide to silence and hold the place.
                if (v.Gain <= 1e-5f) { v.Gain = 0f; return; }
                step = 0;
            }
        }
        else
        {
            step = v.LastStep;
            loop = v.LastLoop;
        }
        if (v.Gain < 0f) v.Gain = target;
        v.LastStep = step;
        v.LastLoop = loop;

        var data = clip.Samples;
        int n = clip.FrameCount;
        bool stereo = clip.Channels == 2;
        double pos = v.Position;
        float gain = v.Gain;
        float releaseStep = v.Releasing ? gain / Math.Max(1, v.ReleaseLeft) : 0f;

        for (int i = 0; i < frames; i++)
        {
            if (v.Releasing)
            {
                if (v.ReleaseLeft-- <= 0) { v.Clip = null; break; }
                gain = MathF.Max(0f, gain - releaseStep);
            }
            else
            {
                gain += (target - gain) * _smoothing;
            }

            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : -1;
            float l, r;
            if (stereo)
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                float l1 = i1 >= 0 ? data[2 * i1] : 0f, r1 = i1 >= 0 ? data[2 * i1 + 1] : 0f;
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                float s0 = data[i0], s1 = i1 >= 0 ? data[i1] : 0f;
                l = r = s0 + (s1 - s0) * frac;
            }
            output[2 * i] += l * gain;
            output[2 * i + 1] += r * gain;

            pos += step;
            if (pos >= n)
            {
                if (loop)
                {
                    pos %= n;
                }
                else
                {
                    if (h != null) StopLocked(h);
                    v.Clip = null;
                    v.Releasing = false;
                    break;
                }
            }
        }
        v.Position = pos;
        v.Gain = gain;
    }

    /// <summary>Tests mix by hand: sounds then move only as <see cref="Render"/> mixes them, as with a sound card.</summary>
    internal void ClockByRender()
    {
        lock (Gate) _clockedByRender = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        Detach();
        var output = _output;
        lock (Gate)
        {
            foreach (var h in _active.ToArray()) StopLocked(h);
            foreach (var v in _voices) v.Clip = null;
            _music = null;
            _disposed = true;
            _output = null;
        }
        output?.Dispose();
    }

    sealed class Voice
    {
        public SoundHandle? Handle;
        public AudioClip? Clip;
        public double Position;
        public float Gain;
        public bool Releasing;
        public int ReleaseLeft;
        public double LastStep;
        public bool LastLoop;
    }
}
