using Engine.Audio;

namespace Corvane.GameFramework;

// The two music loops, composed note by note. Each is rendered once with a tail, then folded so
// that what rings past the end (releases, reverb) lands on the start: the loop joins seamlessly.
public static partial class SoundLibrary
{
    sealed record Track(string Name, Func<Signal> Compose);

    static readonly Track[] Tracks =
    {
        new(HomeMusic, ComposeHome),
        new(LevelMusic, ComposeLevel),
    };

    // Declared after the table it reads: static fields start in the order they are written.
    public static IReadOnlyList<string> MusicNames { get; } = Tracks.Select(r => r.Name).ToArray();

    // Bass roots sit from E2 up: low enough to carry the harmony, high enough for small speakers.
    const int BassFloor = 40;

    static AudioClip MakeTrack(Track t) =>
        t.Compose().NormalizeLoudness(TargetLufs(SoundKind.Music), MaxPeak).ToLoopClip(t.Name);

    // ---- the home screen: calm and cheerful, 92 beats a minute, 12 bars (about 31 s) ----

    static Signal ComposeHome()
    {
        var score = new Score(bpm: 92f, bars: 12);
        var chords = Chord.Progression("C G Am F | C G F G | Am F C G");
        const string melody =
            "E5:2 G5:2 C6:3 r:1 | B5:2 D6:2 G5:4 | A5:2 C6:2 E6:3 D6:1 | C6:4 A5:4 | " +
            "E5:2 G5:2 C6:2 D6:2 | E6:3 D6:1 B5:4 | A5:2 C6:2 F6:2 E6:2 | D6:6 r:2 | " +
            "C6:2 B5:2 A5:2 E5:2 | F5:2 A5:2 C6:4 | E6:2 D6:2 C6:2 G5:2 | B5:2 D6:2 G5:2 r:2";

        // Tonal parts share one bus and one reverb; bass and drums stay dry and close.
        var tonal = score.NewBus();
        var dry = score.NewBus();
        var kick = Hit(Kick(0.4f));
        var rim = Hit(Rim(0.2f)).BandPass(1800f, 0.9f);
        var shakers = Enumerable.Range(1, 4).Select(i => Hit(Shaker(0.12f, (uint)i)).HighPass(5500f)).ToArray();

        // Broken chords in eighths on a soft electric piano over a pad, and a walking bass. A bar's
        // accompaniment depends only on its chord, so each chord's bar is rendered once and reused.
        int[] arp = { 0, 2, 4, 5, 6, 5, 4, 2 };
        var bars = new Dictionary<Chord, (Signal Tonal, Signal Dry)>();
        (Signal Tonal, Signal Dry) Accompaniment(Chord c)
        {
            if (bars.TryGetValue(c, out var done)) return done;
            var t = score.NewBus();
            for (int i = 0; i < 8; i++)
                t.Add(EPiano(c.Tone(arp[i], 48), score.Beats(0.9f), 0.16f, i % 2 == 0 ? -0.25f : 0.25f), score.At(0, i * 0.5f));
            foreach (var (midi, pan) in c.Voicing(60).Zip(new[] { -0.4f, 0f, 0.4f }))
                t.Add(Pad(midi, score.Beats(3.8f), 0.05f, pan));
            var d = score.NewBus()
                .Add(Bass(c.Root(BassFloor), score.Beats(1.8f), 0.32f))
                .Add(Bass(c.Tone(2, BassFloor), score.Beats(0.9f), 0.24f), score.At(0, 2f))
                .Add(Bass(c.Root(BassFloor) + 12, score.Beats(0.9f), 0.2f), score.At(0, 3f));
            return bars[c] = (t, d);
        }

        for (int bar = 0; bar < score.Bars; bar++)
        {
            var (barTonal, barDry) = Accompaniment(chords[bar]);
            tonal.Mix(barTonal, score.At(bar, 0f));
            dry.Mix(barDry, score.At(bar, 0f));

            dry.Mix(kick, score.At(bar, 0f));
            if (bar % 2 == 1) dry.Mix(kick, score.At(bar, 2.5f), 0.65f);
            else dry.Mix(kick, score.At(bar, 2f), 0.8f);
            dry.Mix(rim, score.At(bar, 1f));
            dry.Mix(rim, score.At(bar, 3f));
            for (int i = 0; i < 8; i++) dry.Mix(shakers[(bar + i) % shakers.Length], score.At(bar, i * 0.5f), i % 2 == 1 ? 1f : 0.6f);
        }
        foreach (var n in Melody(melody, score))
        {
            tonal.Add(MusicBox(n.Midi, n.Length, 0.3f), n.Start);
            tonal.Add(MusicBox(n.Midi + 12, n.Length * 0.5f, 0.05f), n.Start);
        }

        return tonal.Reverb(0.65f, 0.22f, 0.45f, 2f).Mix(dry).LoopFold(score.Length);
    }

    // ---- in a level: livelier, 120 beats a minute, 16 bars (32 s) ----

    static Signal ComposeLevel()
    {
        var score = new Score(bpm: 120f, bars: 16);
        var chords = Chord.Progression("C G Am F | C G F G | F G Em Am | Dm G C G");
        const string melody =
            "G5:1 E5:1 G5:1 C6:2 G5:1 E5:2 | D5:1 G5:1 B5:1 D6:2 B5:1 G5:2 | E5:1 A5:1 C6:1 E6:2 D6:1 C6:2 | A5:2 C6:2 F5:2 A5:2 | " +
            "G5:1 E5:1 G5:1 C6:2 D6:1 E6:2 | D6:1 B5:1 G5:1 B5:2 D6:1 G6:2 | F6:2 E6:1 D6:1 C6:2 A5:2 | B5:3 D6:1 G5:4 | " +
            "A5:1 C6:1 F6:2 E6:1 C6:1 A5:2 | B5:1 D6:1 G6:2 F6:1 D6:1 B5:2 | G5:1 B5:1 E6:2 D6:1 B5:1 G5:2 | A5:2 C6:2 E6:3 r:1 | " +
            "F6:1 E6:1 D6:1 A5:1 D6:2 F6:2 | E6:1 D6:1 B5:1 G5:1 B5:2 D6:2 | C6:2 E6:2 G6:2 E6:2 | D6:2 B5:1 G5:1 D6:2 r:2";

        var tonal = score.NewBus();
        var dry = score.NewBus();
        var kick = Hit(Kick(0.42f));
        var claps = Enumerable.Range(1, 2).Select(i => Hit(Clap(0.3f, (uint)i)).BandPass(1500f, 0.8f)).ToArray();
        var hats = Enumerable.Range(1, 4).Select(i => Hit(Hat(0.16f, 0.035f, (uint)(10 + i))).HighPass(7000f)).ToArray();
        var openHat = Hit(Hat(0.1f, 0.16f, 30)).HighPass(7000f);

        int[] arp = { 0, 1, 2, 3, 4, 3, 2, 1 };
        var bars = new Dictionary<Chord, (Signal Tonal, Signal Dry)>();
        (Signal Tonal, Signal Dry) Accompaniment(Chord c)
        {
            if (bars.TryGetValue(c, out var done)) return done;
            var t = score.NewBus();
            for (int i = 0; i < 8; i++)
                t.Add(Pluck(c.Tone(arp[i], 60), score.Beats(0.45f), 0.14f, MathF.Sin(i * 0.8f) * 0.4f), score.At(0, i * 0.5f));
            foreach (var (midi, pan) in c.Voicing(55).Zip(new[] { -0.5f, 0f, 0.5f }))
                t.Add(Pad(midi, score.Beats(3.8f), 0.035f, pan));
            // Bass bounces between root and octave in eighths, a fifth on the last one.
            var d = score.NewBus();
            for (int i = 0; i < 8; i++)
            {
                int midi = i == 7 ? c.Tone(2, BassFloor) : c.Root(BassFloor) + (i % 2 == 1 ? 12 : 0);
                d.Add(Bass(midi, score.Beats(0.42f), i % 2 == 0 ? 0.3f : 0.22f), score.At(0, i * 0.5f));
            }
            return bars[c] = (t, d);
        }

        for (int bar = 0; bar < score.Bars; bar++)
        {
            var (barTonal, barDry) = Accompaniment(chords[bar]);
            tonal.Mix(barTonal, score.At(bar, 0f));
            dry.Mix(barDry, score.At(bar, 0f));
            tonal.Mix(claps[0], score.At(bar, 1f), 0.8f);
            tonal.Mix(claps[1], score.At(bar, 3f), 0.8f);

            dry.Mix(kick, score.At(bar, 0f));
            dry.Mix(kick, score.At(bar, 2f), 0.9f);
            if (bar % 2 == 1) dry.Mix(kick, score.At(bar, 2.5f), 0.65f);
            for (int i = 0; i < 8; i++) dry.Mix(hats[(bar + i) % hats.Length], score.At(bar, i * 0.5f), i % 2 == 1 ? 1f : 0.55f);
            if (bar % 2 == 1) dry.Mix(openHat, score.At(bar, 3.5f));
        }
        foreach (var n in Melody(melody, score))
        {
            tonal.Add(Marimba(n.Midi, MathF.Max(n.Length, 0.35f), 0.36f), n.Start);
            tonal.Add(MusicBox(n.Midi + 12, n.Length * 0.5f, 0.04f), n.Start);
        }

        return tonal.Reverb(0.55f, 0.18f, 0.45f, 2f).Mix(dry).LoopFold(score.Length);
    }

    /// <summary>One drum hit rendered once, to be mixed in wherever it plays.</summary>
    static Signal Hit(Tone tone) => Signal.Mono().Add(tone);

    // ---- music instruments ----

    static Tone EPiano(int midi, float length, float gain, float pan) => new()
    {
        Frequency = Note.Hz(midi), Length = length, Envelope = new Envelope(0.004f, 0.9f, 0.25f, 0.3f),
        FmRatio = 1f, FmIndex = 1.4f, FmDecay = 0.3f, Gain = gain, Pan = pan,
    };

    static Tone Pad(int midi, float length, float gain, float pan) => new()
    {
        Wave = Waveform.Triangle, Frequency = Note.Hz(midi), Length = length, Envelope = new Envelope(0.35f, 0.5f, 0.75f, 0.7f),
        Detune = 10f, Vibrato = 0.06f, VibratoRate = 4.5f, Gain = gain, Pan = pan,
    };

    static Tone MusicBox(int midi, float length, float gain) => new()
    {
        Frequency = Note.Hz(midi), Length = length, Envelope = new Envelope(0.004f, 0.5f, 0.35f, 0.35f),
        FmRatio = 2f, FmIndex = 0.6f, FmDecay = 0.25f, Vibrato = 0.08f, VibratoDelay = 0.2f, Gain = gain, Pan = 0.1f,
    };

    static Tone Marimba(int midi, float length, float gain) => new()
    {
        Frequency = Note.Hz(midi), Length = length, Envelope = new Envelope(0.002f, 0.45f, 0.1f, 0.2f),
        FmRatio = 4f, FmIndex = 1.6f, FmDecay = 0.03f, Gain = gain, Pan = -0.1f,
    };

    static Tone Pluck(int midi, float length, float gain, float pan) => new()
    {
        Wave = Waveform.Triangle, Frequency = Note.Hz(midi), Length = length, Envelope = new Envelope(0.003f, 0.25f, 0.1f, 0.12f),
        FmRatio = 1f, FmIndex = 1.2f, FmDecay = 0.04f, Gain = gain, Pan = pan,
    };

    // Small speakers play little under 200 Hz: the bass sits a few decibels under the rest and keeps
    // its FM overtones through the note, so its line is heard in them where the fundamental is lost.
    static Tone Bass(int midi, float length, float gain) => new()
    {
        Frequency = Note.Hz(midi), Length = length, Envelope = new Envelope(0.006f, 0.35f, 0.6f, 0.08f),
        FmRatio = 1f, FmIndex = 1.2f, FmDecay = 0.35f, Gain = gain * BassLevel,
    };

    const float BassLevel = 0.62f;

    // A short, higher kick: its thump ends before it sinks into the range small speakers lose.
    static Tone Kick(float gain) => new()
    {
        Frequency = 130f, ToFrequency = 55f, SweepTime = 0.05f, Length = 0.2f, Envelope = Envelope.Pluck(0.2f, 0.002f), Gain = gain * 0.8f,
    };

    static Tone Rim(float gain) => new()
    {
        Frequency = 1700f, Length = 0.03f, Envelope = Envelope.Pluck(0.03f, 0.001f), FmRatio = 1.6f, FmIndex = 1.5f, FmDecay = 0.01f, Gain = gain,
    };

    static Tone Clap(float gain, uint seed) => new()
    {
        Wave = Waveform.Noise, Length = 0.14f, Envelope = Envelope.Pluck(0.14f, 0.002f), Gain = gain, Seed = seed,
    };

    static Tone Hat(float gain, float decay, uint seed) => new()
    {
        Wave = Waveform.Noise, Length = decay, Envelope = Envelope.Pluck(decay, 0.001f), Gain = gain, Seed = seed,
    };

    static Tone Shaker(float gain, uint seed) => new()
    {
        Wave = Waveform.Noise, Length = 0.02f, Envelope = new Envelope(0.02f, 0.05f, 0f, 0.01f), Gain = gain, Seed = seed,
    };

    // ---- score helpers ----

    sealed class Score(float bpm, int bars)
    {
        public int Bars { get; } = bars;
        public float BeatSeconds { get; } = 60f / bpm;
        /// <summary>One loop, in seconds.</summary>
        public float Length => Bars * 4 * BeatSeconds;
        public float At(int bar, float beat) => (bar * 4 + beat) * BeatSeconds;
        public float Beats(float beats) => beats * BeatSeconds;
        public Signal NewBus() => Signal.Stereo();
    }

    readonly record struct Chord(int Semitone, bool Minor)
    {
        /// <summary>"C G Am F | ..." (bars separated by spaces; bar lines are for the reader).</summary>
        public static Chord[] Progression(string text) =>
            text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").Select(Parse).ToArray();

        static Chord Parse(string name)
        {
            bool minor = name.EndsWith('m');
            var root = minor ? name[..^1] : name;
            return new Chord(Note.Midi(root + "0") % 12, minor);
        }

        /// <summary>The root in the octave starting at <paramref name="floor"/>.</summary>
        public int Root(int floor) => floor + ((Semitone - floor % 12) + 12) % 12;

        /// <summary>Chord tone by index: 0 root, 1 third, 2 fifth, 3 octave, and on upward.</summary>
        public int Tone(int index, int floor)
        {
            int[] steps = { 0, Minor ? 3 : 4, 7 };
            return Root(floor) + 12 * (index / 3) + steps[index % 3];
        }

        /// <summary>A close triad voiced at or above <paramref name="floor"/>.</summary>
        public int[] Voicing(int floor) => new[] { Tone(0, floor), Tone(1, floor), Tone(2, floor) };
    }

    readonly record struct MelodyNote(int Midi, float Start, float Length);

    /// <summary>"E5:2 G5:2 r:1 ..." with lengths in eighths; the melody must fill the score exactly.</summary>
    static List<MelodyNote> Melody(string text, Score score)
    {
        var notes = new List<MelodyNote>();
        float eighth = score.BeatSeconds / 2f;
        int position = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var parts = token.Split(':');
            int length = int.Parse(parts[1]);
            if (parts[0] != "r") notes.Add(new MelodyNote(Note.Midi(parts[0]), position * eighth, length * eighth));
            position += length;
        }
        if (position != score.Bars * 8) throw new InvalidOperationException($"the melody fills {position} eighths of {score.Bars * 8}");
        return notes;
    }
}
