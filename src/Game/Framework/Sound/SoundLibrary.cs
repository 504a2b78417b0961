using System.Diagnostics;
using Engine;
using Engine.Audio;

namespace Corvane.GameFramework;

/// <summary>
/// Every sound of the game, made in code: the effects of the "Sfx" database and the music of the
/// "Music" database. Effects are a few notes each (mallets, chimes, soft plucks, filtered air) in
/// one bright key so that they sit together, and are levelled by kind (see <see cref="TargetLufs"/>)
/// so that no effect jumps out; music is composed in <c>SoundLibrary.Music.cs</c>.
/// </summary>
/// <summary>What a sound is to the player; each kind is made at one loudness.</summary>
internal enum SoundKind
{
    /// <summary>Taps and interface ticks, heard hundreds of times.</summary>
    Tap,
    /// <summary>Tiles and bars moving: formations, merges, combos, bars filling.</summary>
    Move,
    Reward,
    Booster,
    /// <summary>Wins, losses, ranks and the warnings of the level's clock.</summary>
    Fanfare,
    Music,
}

public static partial class SoundLibrary
{
    public const string SfxDatabaseName = "Sfx";
    public const string MusicDatabaseName = "Music";

    // Names the game's code plays.
    public const string Click = "Click_1";
    public const string Coin = "Coin_2";
    public const string Star = "Star";
    public const string StarAppear = "star_appear";
    public const string StarCollect = "star_collect";
    public const string PickTile = "PickTile";
    public const string PickItem = "pick_item_1";
    public const string TileFormation = "Tile_1";
    public const string Match3 = "Match3";
    public const string ItemAppear = "ItemAppear";
    public const string ItemReachDestination = "ItemReachDes";
    public const string ProgressRun = "ProgressRun";
    public const string ReachDestination = "ReachDestination";
    public const string RewardReach = "reward_reach";
    public const string AddTimer = "AddTimer";
    public const string Countdown = "Countdown";
    public const string BoosterHint = "booster_hint";
    public const string LaserShot1 = "laser_shot_1";
    public const string LaserShot2 = "laser_shot_2";
    public const string LaserShot4 = "laser_shot_4";
    public const string Lose = "Lose_1";
    public const string LevelWin = "Level_Win";
    public const string GiftClaim = "Gift_Claim";
    public const string PiggyCoin = "Piggy_Coin";
    public const string ChestJump = "chest_jump";
    public const string CardMove = "card_move";
    public const string OpenChest = "OpenChest";
    public const string CollectBarRun = "collect_bar_run";
    public const string RankingUp = "RankingUp";
    public const string NewRank = "NewRank";
    // Our own additions for moments the names above do not cover.
    public const string TileLand = "Tile_Land";
    public const string Combo = "Combo";
    public const string BoosterMagnet = "Booster_Magnet";
    public const string BoosterUndo = "Booster_Undo";
    public const string BoosterTimer = "Booster_Timer";
    public const string BoosterFan = "Booster_Fan";
    public const string BoosterAddSlot = "Booster_AddSlot";
    public const string BoosterThunder = "Booster_Thunder";
    public const string PlaneFly = "Plane_Fly";
    public const string TimeUp = "Time_Up";
    public const string Hurry = "Hurry";
    public const string CountdownTick = "Countdown_Tick";
    public const string PopupOpen = "Popup_Open";
    public const string PopupClose = "Popup_Close";

    public const string HomeMusic = "BGM_Home";
    public const string LevelMusic = "BGM_4";

    internal const float MaxPeak = 0.89f;

    /// <summary>
    /// The integrated loudness each kind of sound is made at (LUFS, see <see cref="LoudnessMeter"/>; a mono
    /// effect counted as one channel, so on the two speakers it plays 3 LU louder than its figure here).
    /// Sounds of one kind sit together; the kinds a player hears often sit lower, the big moments higher,
    /// and the music low enough that a tap is always heard over its loudest moment.
    /// </summary>
    internal static float TargetLufs(SoundKind kind) => kind switch
    {
        SoundKind.Tap => -23f,
        SoundKind.Move => -22f,
        SoundKind.Reward => -21f,
        SoundKind.Booster => -21f,
        SoundKind.Fanfare => -19.5f,
        SoundKind.Music => -27f,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <param name="TrimDb">A deliberate step against its kind's loudness, within a decibel.</param>
    /// <param name="PitchVariation">Semitones of random spread for sounds heard many times in a row.</param>
    sealed record Recipe(string Name, SoundKind Kind, Func<Signal> Make, float TrimDb = 0f, bool Loop = false, float PitchVariation = 0f);

    static readonly Recipe[] Effects =
    {
        new(Click, SoundKind.Tap, ClickSound),
        new(Coin, SoundKind.Reward, CoinSound, PitchVariation: 0.2f),
        new(Star, SoundKind.Reward, StarSound),
        new(StarAppear, SoundKind.Reward, StarAppearSound),
        new(StarCollect, SoundKind.Reward, StarCollectSound),
        new(PickTile, SoundKind.Tap, PickTileSound, PitchVariation: 0.5f),
        new(PickItem, SoundKind.Tap, PickItemSound, PitchVariation: 0.6f),
        new(TileFormation, SoundKind.Move, TileFormationSound),
        new(Match3, SoundKind.Move, Match3Sound, TrimDb: 0.5f, PitchVariation: 0.15f),
        new(ItemAppear, SoundKind.Reward, ItemAppearSound),
        new(ItemReachDestination, SoundKind.Reward, ItemReachDestinationSound),
        new(ProgressRun, SoundKind.Move, ProgressRunSound),
        new(ReachDestination, SoundKind.Reward, ReachDestinationSound),
        new(RewardReach, SoundKind.Reward, RewardReachSound),
        new(AddTimer, SoundKind.Reward, AddTimerSound),
        new(Countdown, SoundKind.Tap, CountdownSound, Loop: true),
        new(BoosterHint, SoundKind.Booster, BoosterHintSound),
        new(LaserShot1, SoundKind.Booster, () => LaserSound(0f, 1), TrimDb: -0.5f),
        new(LaserShot2, SoundKind.Booster, () => LaserSound(2f, 2), TrimDb: -0.5f),
        new(LaserShot4, SoundKind.Booster, () => LaserSound(4f, 3)),
        new(Lose, SoundKind.Fanfare, LoseSound),
        new(LevelWin, SoundKind.Fanfare, LevelWinSound, TrimDb: 0.5f),
        new(GiftClaim, SoundKind.Reward, GiftClaimSound),
        new(PiggyCoin, SoundKind.Reward, PiggyCoinSound, PitchVariation: 0.2f),
        new(ChestJump, SoundKind.Reward, ChestJumpSound),
        new(CardMove, SoundKind.Move, CardMoveSound, PitchVariation: 0.4f),
        new(OpenChest, SoundKind.Fanfare, OpenChestSound),
        new(CollectBarRun, SoundKind.Move, CollectBarRunSound),
        new(RankingUp, SoundKind.Fanfare, RankingUpSound),
        new(NewRank, SoundKind.Fanfare, NewRankSound, TrimDb: 0.5f),
        new(TileLand, SoundKind.Tap, TileLandSound, PitchVariation: 0.5f),
        new(Combo, SoundKind.Move, ComboSound),
        new(BoosterMagnet, SoundKind.Booster, BoosterMagnetSound),
        new(BoosterUndo, SoundKind.Booster, BoosterUndoSound),
        new(BoosterTimer, SoundKind.Booster, BoosterTimerSound),
        new(BoosterFan, SoundKind.Booster, BoosterFanSound),
        new(BoosterAddSlot, SoundKind.Booster, BoosterAddSlotSound),
        new(BoosterThunder, SoundKind.Booster, BoosterThunderSound),
        new(PlaneFly, SoundKind.Move, PlaneFlySound),
        new(TimeUp, SoundKind.Fanfare, TimeUpSound),
        new(Hurry, SoundKind.Fanfare, HurrySound, TrimDb: -1f),
        new(CountdownTick, SoundKind.Tap, CountdownTickSound),
        new(PopupOpen, SoundKind.Tap, PopupOpenSound),
        new(PopupClose, SoundKind.Tap, PopupCloseSound),
    };

    public static IReadOnlyList<string> EffectNames { get; } = Effects.Select(r => r.Name).ToArray();

    /// <summary>The kind of a sound of either database by name; null for an unknown name.</summary>
    internal static SoundKind? KindOf(string name) =>
        Effects.FirstOrDefault(r => r.Name == name)?.Kind ?? (Tracks.Any(t => t.Name == name) ? SoundKind.Music : null);

    /// <summary>The "Sfx" database: every effect, made on first use (or by <see cref="SoundDatabase.Prepare"/>).</summary>
    public static SoundDatabase CreateSfxDatabase()
    {
        var db = new SoundDatabase(SfxDatabaseName);
        foreach (var r in Effects)
        {
            var recipe = r;
            db.Add(recipe.Name, () => Made(recipe.Name, () => MakeEffect(recipe)), loop: recipe.Loop, pitchVariation: recipe.PitchVariation);
        }
        return db;
    }

    /// <summary>The "Music" database: the tracks are made on first use (or by <see cref="SoundDatabase.Prepare"/>).</summary>
    public static SoundDatabase CreateMusicDatabase()
    {
        var db = new SoundDatabase(MusicDatabaseName);
        foreach (var r in Tracks)
        {
            var recipe = r;
            db.Add(recipe.Name, () => Made(recipe.Name, () => MakeTrack(recipe)), loop: true);
        }
        return db;
    }

    // Every sound is the same on every run (fixed recipes and seeds) and a clip is never written after it
    // is made, so each is made once per process and shared by every database made later: a restart of
    // the engine (a test's fresh runtime, a second start in one process) does not compose the music again.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> MadeClips = new(StringComparer.Ordinal);

    static AudioClip Made(string name, Func<AudioClip> make) =>
        MadeClips.GetOrAdd(name, _ => new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Gives the audio system both databases. Every sound is then made on worker threads while the
    /// game starts (the returned task ends when all are ready), so start-up does not wait for it;
    /// a sound played before its turn is made on the spot, or waits for the worker already making it.
    /// Without <paramref name="prepareInBackground"/> everything is made before this returns.
    /// </summary>
    public static Task Register(AudioSystem audio, bool prepareInBackground = true)
    {
        var sfx = CreateSfxDatabase();
        var music = CreateMusicDatabase();
        audio.AddDatabase(sfx, audio.Mixer.Sfx);
        audio.AddDatabase(music, audio.Mixer.Music);
        if (!prepareInBackground)
        {
            PrepareAll(sfx, music);
            return Task.CompletedTask;
        }
        return Task.Run(() => PrepareAll(sfx, music));
    }

    static void PrepareAll(SoundDatabase sfx, SoundDatabase music)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            // The long tracks first, so that they are not the last thing left running on one thread.
            var entries = music.Names.Select(n => (music, n)).Concat(sfx.Names.Select(n => (sfx, n)));
            Parallel.ForEach(entries, e =>
            {
                if (e.Item1.TryGet(e.n, out var entry)) _ = entry.Clip;
            });
            Log.Info($"[SoundLibrary] {sfx.Count} effects and {music.Count} music tracks made in {watch.ElapsedMilliseconds} ms");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[SoundLibrary] making the sounds");
        }
    }

    /// <summary>Makes one sound of either database by name (a fresh clip every call); null for an unknown name.</summary>
    public static AudioClip? Make(string name)
    {
        foreach (var r in Effects)
            if (r.Name == name) return MakeEffect(r);
        foreach (var t in Tracks)
            if (t.Name == name) return MakeTrack(t);
        return null;
    }

    /// <summary>
    /// Writes every sound as a 16-bit WAV into <paramref name="folder"/> ("Sfx/Coin_2.wav", "Music/BGM_4.wav")
    /// so that a person can listen to them; returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> ExportWav(string folder)
    {
        var written = new List<string>();
        foreach (var r in Effects)
            written.Add(Write(MakeEffect(r), Path.Combine(folder, SfxDatabaseName)));
        foreach (var t in Tracks)
            written.Add(Write(MakeTrack(t), Path.Combine(folder, MusicDatabaseName)));
        return written;

        static string Write(AudioClip clip, string dir)
        {
            var path = Path.Combine(dir, clip.Name + ".wav");
            WavFile.Write(clip, path);
            return path;
        }
    }

    static AudioClip MakeEffect(Recipe r)
    {
        // Every effect loses its rumble below hearing and its fizz at the very top: bright, never sharp.
        var s = r.Make().HighPass(25f).LowPass(10000f, 0.6f);
        float target = TargetLufs(r.Kind) + r.TrimDb;
        if (r.Loop) return s.NormalizeLoudness(target, MaxPeak).ToLoopClip(r.Name);
        return s.TrimTail().NormalizeLoudness(target, MaxPeak).ToClip(r.Name);
    }

    // ---- instruments ----

    static float Hz(string note) => Note.Hz(note);

    /// <summary>A soft wooden mallet (marimba-like): the FM overtone dies in a few milliseconds, leaving a round tone.</summary>
    static Tone Mallet(float hz, float decay = 0.3f, float gain = 0.5f, float brightness = 1.2f) => new()
    {
        Frequency = hz, Length = decay, Envelope = Envelope.Pluck(decay, 0.002f),
        FmRatio = 4f, FmIndex = brightness * Math.Clamp(2000f / hz, 0.3f, 1f), FmDecay = 0.04f, Gain = gain,
    };

    /// <summary>A glassy chime: an inharmonic FM overtone that fades slower than a mallet's.</summary>
    static Tone Chime(float hz, float decay = 0.6f, float gain = 0.4f) => new()
    {
        Frequency = hz, Length = decay, Envelope = Envelope.Pluck(decay, 0.003f),
        // High notes get less of the overtone, whose sidebands would otherwise land in the hiss range.
        FmRatio = 3.5f, FmIndex = 0.8f * Math.Clamp(1500f / hz, 0.3f, 1f), FmDecay = decay * 0.35f, Gain = gain,
    };

    /// <summary>A pitch glide with a quick decay: pops, blips, bubbles.</summary>
    static Tone Blip(float fromHz, float toHz, float length, float gain = 0.5f, Waveform wave = Waveform.Sine) => new()
    {
        Wave = wave, Frequency = fromHz, ToFrequency = toHz, SweepTime = length,
        Length = length, Envelope = Envelope.Pluck(length, 0.003f), Gain = gain,
    };

    /// <summary>Band-passed noise swelling and falling while its band glides: whooshes, swishes, wind.</summary>
    static Signal Whoosh(float length, float fromHz, float toHz, float gain = 0.5f, float q = 1.2f, float rise = 0.4f, uint seed = 7)
    {
        float attack = MathF.Max(0.005f, length * rise);
        var air = new Tone
        {
            Wave = Waveform.Noise, Length = attack, Envelope = new Envelope(attack, 0f, 1f, MathF.Max(0.01f, length - attack)),
            Gain = gain, Seed = seed,
        };
        return Signal.Mono().Add(air).BandPass(fromHz, q, toHz);
    }

    /// <summary>A little dust of high chimes from the pentatonic scale, scattered over <paramref name="length"/> seconds.</summary>
    static Signal Sparkle(float length, int count, float gain = 0.12f, int seed = 3, int lowMidi = 88, int highMidi = 103)
    {
        int[] pentatonic = { 0, 2, 4, 7, 9 };
        var rng = new Random(seed);
        var s = Signal.Mono();
        for (int i = 0; i < count; i++)
        {
            int midi;
            do midi = rng.Next(lowMidi, highMidi + 1);
            while (Array.IndexOf(pentatonic, midi % 12) < 0);
            float at = (float)rng.NextDouble() * length;
            s.Add(new Tone { Frequency = Note.Hz(midi), Length = 0.18f, Envelope = Envelope.Pluck(0.18f, 0.002f), Gain = gain * (0.6f + 0.4f * (float)rng.NextDouble()) }, at);
        }
        return s;
    }

    /// <summary>A short bright click of filtered noise, the "t" of a tap.</summary>
    static Signal Tick(float highPassHz = 3000f, float length = 0.012f, float gain = 0.3f, uint seed = 11) =>
        Signal.Mono().Add(new Tone { Wave = Waveform.Noise, Length = length, Envelope = Envelope.Pluck(length, 0.0005f), Gain = gain, Seed = seed })
            .HighPass(highPassHz);

    /// <summary>Notes one after another, <paramref name="spacing"/> seconds apart.</summary>
    static Signal Run(Signal s, float start, float spacing, Func<int, Tone> note, int count)
    {
        for (int i = 0; i < count; i++) s.Add(note(i), start + i * spacing);
        return s;
    }

    // ---- interface ----

    // A light button click: the falling blip and a short round body behind it. The body starts a few
    // milliseconds late and rings a little longer, so the click carries without a sharper attack.
    static Signal ClickSound() =>
        Signal.Mono()
            .Add(Blip(1500f, 950f, 0.03f, 0.4f, Waveform.Triangle))
            .Add(new Tone { Frequency = 620f, Length = 0.07f, Envelope = Envelope.Pluck(0.07f, 0.002f), Gain = 0.35f }, 0.004f)
            .Mix(Tick(4000f, 0.006f, 0.15f))
            .LowPass(7000f);

    static Signal PopupOpenSound() =>
        Signal.Mono()
            .Add(Blip(420f, 880f, 0.11f, 0.45f))
            .Add(Mallet(Hz("E6"), 0.14f, 0.18f), 0.06f)
            .Mix(Whoosh(0.16f, 900f, 3200f, 0.25f, 1f, 0.6f, 21))
            .LowPass(8000f);

    static Signal PopupCloseSound() =>
        Signal.Mono()
            .Add(Blip(760f, 380f, 0.1f, 0.45f))
            .Mix(Whoosh(0.13f, 2800f, 800f, 0.22f, 1f, 0.3f, 22))
            .LowPass(7000f);

    // ---- tiles ----

    // Pressing a tile: a soft round "tup" rising a little, like lifting a wooden piece.
    static Signal PickItemSound() =>
        Signal.Mono()
            .Add(Blip(520f, 800f, 0.07f, 0.5f))
            .Add(Mallet(Hz("C6"), 0.08f, 0.18f, 0.8f), 0.004f)
            .Mix(Tick(2500f, 0.005f, 0.08f));

    // The tile leaves the heap for the bar: a short airy swish ending in a light pop.
    static Signal PickTileSound() =>
        Signal.Mono()
            .Mix(Whoosh(0.12f, 1400f, 4200f, 0.3f, 1.3f, 0.5f, 31))
            .Add(Blip(660f, 1180f, 0.06f, 0.45f), 0.05f)
            .Add(Mallet(Hz("G6"), 0.1f, 0.15f), 0.07f)
            .LowPass(9000f);

    // The tile settles in its slot: a wooden knock.
    static Signal TileLandSound() =>
        Signal.Mono()
            .Add(new Tone { Frequency = 340f, Length = 0.09f, Envelope = Envelope.Pluck(0.09f, 0.001f), FmRatio = 2.7f, FmIndex = 1.6f, FmDecay = 0.015f, Gain = 0.5f })
            .Add(Blip(190f, 140f, 0.06f, 0.35f))
            .Mix(Tick(2000f, 0.004f, 0.1f));

    // Tiles falling into their formation at level start: a cascade of light wooden clicks.
    static Signal TileFormationSound()
    {
        var s = Signal.Mono();
        var rng = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            float at = i * 0.045f + (float)rng.NextDouble() * 0.015f;
            float hz = 300f + (float)rng.NextDouble() * 240f;
            s.Add(new Tone { Frequency = hz, Length = 0.06f, Envelope = Envelope.Pluck(0.06f, 0.001f), FmRatio = 2.7f, FmIndex = 1.4f, FmDecay = 0.012f, Gain = 0.35f * (1f - i * 0.05f) }, at);
        }
        return s.Mix(Tick(2500f, 0.004f, 0.08f)).Reverb(0.3f, 0.12f, 0.5f, 0.4f);
    }

    // Three of a kind merge: a bubbly pop, then a bright major chord shimmering away.
    static Signal Match3Sound() =>
        Signal.Mono()
            .Add(Blip(360f, 1250f, 0.06f, 0.55f))
            .Add(Chime(Hz("C6"), 0.4f, 0.3f), 0.035f)
            .Add(Chime(Hz("E6"), 0.38f, 0.28f), 0.06f)
            .Add(Chime(Hz("G6"), 0.36f, 0.26f), 0.085f)
            .Add(Mallet(Hz("C7"), 0.3f, 0.14f), 0.11f)
            .Mix(Sparkle(0.25f, 4, 0.06f, 8), 0.1f)
            .Reverb(0.4f, 0.15f, 0.4f, 0.5f);

    // Combos chain: two rising notes; the game may raise its pitch per combo step. Heard over and over,
    // so each note has a soft octave below it for body and the glassy top is taken down a little.
    static Signal ComboSound() =>
        Signal.Mono()
            .Add(Mallet(Hz("G6"), 0.16f, 0.4f))
            .Add(Mallet(Hz("G5"), 0.2f, 0.25f, 0.6f))
            .Add(Chime(Hz("C7"), 0.4f, 0.35f), 0.08f)
            .Add(Mallet(Hz("C6"), 0.25f, 0.22f, 0.6f), 0.08f)
            .Mix(Sparkle(0.3f, 5, 0.04f, 9), 0.08f)
            .PeakingEq(3500f, -6f, 0.8f)
            .Reverb(0.4f, 0.15f, 0.4f, 0.5f);

    // ---- stars, items, rewards ----

    static Signal StarSound() =>
        Signal.Mono()
            .Add(Chime(Hz("A6"), 0.35f, 0.35f))
            .Add(Chime(Hz("E7"), 0.45f, 0.3f), 0.05f)
            .Add(Mallet(Hz("A5"), 0.15f, 0.2f))
            .Mix(Sparkle(0.25f, 5, 0.07f, 12), 0.03f)
            .Reverb(0.45f, 0.18f, 0.4f, 0.6f);

    // A star pops into view: a soft rising shimmer landing on a chime.
    static Signal StarAppearSound() =>
        Signal.Mono()
            .Add(new Tone { Frequency = 700f, ToFrequency = 2100f, Length = 0.22f, Envelope = new Envelope(0.08f, 0.1f, 0.4f, 0.06f), Tremolo = 0.6f, TremoloRate = 22f, Gain = 0.3f })
            .Add(Chime(Hz("E7"), 0.45f, 0.35f), 0.2f)
            .Mix(Sparkle(0.3f, 4, 0.05f, 13), 0.15f)
            .Reverb(0.5f, 0.2f, 0.4f, 0.6f);

    // Reward icons take off: an upward swish with a quick sparkle. Several fly at once, so the swish
    // tops out lower and the sparkle's notes have a soft octave under them.
    static Signal StarCollectSound() =>
        Signal.Mono()
            .Mix(Whoosh(0.32f, 600f, 3600f, 0.35f, 1.2f, 0.6f, 41))
            .Add(Mallet(Hz("C7"), 0.12f, 0.22f), 0.16f)
            .Add(Mallet(Hz("C6"), 0.12f, 0.2f, 0.6f), 0.16f)
            .Add(Mallet(Hz("E7"), 0.12f, 0.2f), 0.2f)
            .Add(Mallet(Hz("E6"), 0.12f, 0.18f, 0.6f), 0.2f)
            .Add(Chime(Hz("G7"), 0.3f, 0.18f), 0.24f)
            .Add(Mallet(Hz("G6"), 0.15f, 0.12f, 0.6f), 0.24f)
            .PeakingEq(3500f, -6f, 0.8f)
            .Reverb(0.4f, 0.15f, 0.4f, 0.5f);

    static Signal ItemAppearSound() =>
        Signal.Mono()
            .Add(Blip(300f, 950f, 0.09f, 0.5f))
            .Add(Chime(Hz("G6"), 0.32f, 0.3f), 0.06f)
            .Mix(Sparkle(0.2f, 3, 0.05f, 14), 0.08f)
            .Reverb(0.35f, 0.15f, 0.4f, 0.4f);

    // An icon lands on its counter: a soft thump and a ding.
    static Signal ItemReachDestinationSound() =>
        Signal.Mono()
            .Add(Blip(230f, 140f, 0.08f, 0.45f))
            .Add(Mallet(Hz("E6"), 0.25f, 0.35f))
            .Add(Chime(Hz("B6"), 0.3f, 0.15f), 0.02f)
            .Reverb(0.3f, 0.12f, 0.4f, 0.4f);

    static Signal ReachDestinationSound() =>
        Signal.Mono()
            .Add(Chime(Hz("D7"), 0.4f, 0.32f))
            .Add(Mallet(Hz("D6"), 0.3f, 0.35f))
            .Reverb(0.35f, 0.15f, 0.4f, 0.5f);

    static Signal RewardReachSound()
    {
        var s = Signal.Mono();
        string[] chord = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < chord.Length; i++)
        {
            s.Add(Chime(Hz(chord[i]), 0.7f, 0.22f), i * 0.035f);
            s.Add(Mallet(Hz(chord[i]) / 2f, 0.25f, 0.12f), i * 0.035f);
        }
        return s.Mix(Sparkle(0.5f, 7, 0.06f, 15), 0.1f).Reverb(0.5f, 0.2f, 0.4f, 0.7f);
    }

    // A progress bar fills: a quick pentatonic climb.
    static Signal ProgressRunSound()
    {
        string[] notes = { "C6", "D6", "E6", "G6", "A6", "C7", "D7" };
        var s = Run(Signal.Mono(), 0f, 0.06f, i => Mallet(Hz(notes[i]), 0.16f, 0.25f + i * 0.02f), notes.Length);
        return s.Add(Chime(Hz("E7"), 0.35f, 0.15f), notes.Length * 0.06f).Reverb(0.35f, 0.14f, 0.4f, 0.4f);
    }

    static Signal CollectBarRunSound()
    {
        var s = Run(Signal.Mono(), 0f, 0.045f, i => Mallet(900f * MathF.Pow(2f, i / 10f), 0.05f, 0.3f, 0.8f), 11);
        return s.Add(new Tone { Frequency = 500f, ToFrequency = 1000f, Length = 0.45f, Envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.1f), Gain = 0.1f })
            .Add(Chime(Hz("G6"), 0.35f, 0.2f), 0.5f)
            .Reverb(0.3f, 0.12f, 0.4f, 0.4f);
    }

    // The coin's two-note "ding-ding". Coins come in showers, so its glassy top is taken down a little
    // and a soft octave below each note gives it body.
    static Signal CoinSound() =>
        Signal.Mono()
            .Add(new Tone { Wave = Waveform.Square, Frequency = Hz("B6"), Length = 0.07f, Envelope = new Envelope(0.002f, 0.06f, 0.6f, 0.01f), Gain = 0.2f })
            .Add(new Tone { Wave = Waveform.Square, Frequency = Hz("E7"), Length = 0.05f, Envelope = Envelope.Pluck(0.4f, 0.002f), Gain = 0.2f }, 0.07f)
            .LowPass(4500f)
            .Add(Chime(Hz("B6"), 0.15f, 0.2f))
            .Add(Mallet(Hz("B5"), 0.12f, 0.22f, 0.6f))
            .Add(Chime(Hz("E7"), 0.45f, 0.25f), 0.07f)
            .Add(Mallet(Hz("E6"), 0.35f, 0.25f, 0.6f), 0.07f)
            .PeakingEq(3500f, -6f, 0.8f)
            .Reverb(0.35f, 0.12f, 0.45f, 0.4f);

    // A coin drops into the piggy bank: the coin's ding, then a soft ceramic clunk.
    static Signal PiggyCoinSound() =>
        Signal.Mono()
            .Add(Chime(Hz("B6"), 0.12f, 0.25f))
            .Add(Chime(Hz("E7"), 0.3f, 0.25f), 0.06f)
            .Add(Blip(210f, 130f, 0.1f, 0.4f), 0.13f)
            .Add(new Tone { Frequency = 680f, Length = 0.07f, Envelope = Envelope.Pluck(0.07f, 0.001f), FmRatio = 2.3f, FmIndex = 1f, FmDecay = 0.02f, Gain = 0.2f }, 0.13f)
            .Reverb(0.3f, 0.12f, 0.45f, 0.4f);

    static Signal GiftClaimSound()
    {
        string[] notes = { "G6", "B6", "D7", "G7" };
        var s = Run(Signal.Mono(), 0f, 0.06f, i => Chime(Hz(notes[i]), 0.5f, 0.25f), notes.Length);
        // Sleigh-bell shakes: short bursts of very high noise.
        for (int i = 0; i < 4; i++)
            s.Mix(Tick(6000f, 0.04f, 0.12f, (uint)(60 + i)), 0.02f + i * 0.09f);
        return s.Mix(Sparkle(0.5f, 6, 0.05f, 16), 0.15f).Reverb(0.5f, 0.2f, 0.4f, 0.7f);
    }

    // The chest hops onto the screen: two bounces of a wooden box. The box's knock carries the bounce
    // and the thump under it is a triangle, whose overtones let small speakers suggest the low note.
    static Signal ChestJumpSound()
    {
        var s = Signal.Mono();
        float[] at = { 0f, 0.2f };
        for (int i = 0; i < at.Length; i++)
        {
            float g = i == 0 ? 1f : 0.6f;
            s.Add(Blip(170f, 100f, 0.12f, 0.3f * g, Waveform.Triangle), at[i]);
            s.Add(new Tone { Frequency = 240f, Length = 0.1f, Envelope = Envelope.Pluck(0.1f, 0.001f), FmRatio = 2.7f, FmIndex = 1.8f, FmDecay = 0.02f, Gain = 0.45f * g }, at[i]);
            s.Mix(Whoosh(0.08f, 1800f, 2200f, 0.12f * g, 2f, 0.1f, (uint)(70 + i)), at[i]);
        }
        return s.HighPass(110f);
    }

    static Signal CardMoveSound() =>
        Signal.Mono()
            .Mix(Whoosh(0.22f, 1100f, 3600f, 0.45f, 1.1f, 0.35f, 81))
            .Mix(Tick(3500f, 0.008f, 0.1f), 0.17f);

    // The lid opens: a soft thump, a magical rise, and a chord with sparkles.
    static Signal OpenChestSound()
    {
        var s = Signal.Mono()
            .Add(Blip(130f, 80f, 0.16f, 0.5f))
            .Add(new Tone { Frequency = 400f, ToFrequency = 1600f, Length = 0.45f, Envelope = new Envelope(0.25f, 0.1f, 0.6f, 0.1f), Tremolo = 0.5f, TremoloRate = 18f, Gain = 0.2f }, 0.05f);
        string[] chord = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < chord.Length; i++) s.Add(Chime(Hz(chord[i]), 0.9f, 0.2f), 0.45f + i * 0.03f);
        return s.Mix(Sparkle(0.7f, 10, 0.06f, 17), 0.45f).Reverb(0.55f, 0.22f, 0.4f, 0.8f);
    }

    static Signal RankingUpSound()
    {
        string[] notes = { "C6", "E6", "G6", "B6", "D7" };
        return Run(Signal.Mono().Mix(Whoosh(0.35f, 500f, 4000f, 0.3f, 1.1f, 0.8f, 91)), 0.12f, 0.06f, i => Chime(Hz(notes[i]), 0.45f, 0.24f), notes.Length)
            .Add(Mallet(Hz("G5"), 0.3f, 0.2f), 0.12f)
            .Reverb(0.5f, 0.2f, 0.4f, 0.7f);
    }

    static Signal NewRankSound()
    {
        var s = Signal.Mono()
            .Add(Mallet(Hz("D6"), 0.2f, 0.35f))
            .Add(Mallet(Hz("G6"), 0.3f, 0.35f), 0.12f);
        foreach (var n in new[] { "G5", "B5", "D6", "G6" })
        {
            s.Add(Chime(Hz(n), 1f, 0.18f), 0.24f);
            s.Add(new Tone { Wave = Waveform.Triangle, Frequency = Hz(n) / 2f, Length = 0.5f, Envelope = new Envelope(0.04f, 0.3f, 0.4f, 0.4f), Detune = 7f, Gain = 0.08f }, 0.24f);
        }
        return s.Add(Chime(Hz("D7"), 0.8f, 0.2f), 0.3f).Mix(Sparkle(0.6f, 8, 0.05f, 18), 0.25f).Reverb(0.55f, 0.22f, 0.4f, 0.8f);
    }

    // ---- win and loss ----

    static Signal LevelWinSound()
    {
        var s = Signal.Mono();
        string[] climb = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < climb.Length; i++)
        {
            s.Add(Mallet(Hz(climb[i]), 0.3f, 0.35f), i * 0.1f);
            s.Add(Chime(Hz(climb[i]) * 2f, 0.3f, 0.12f), i * 0.1f);
        }
        const float chordAt = 0.42f;
        foreach (var n in new[] { "C6", "E6", "G6" })
        {
            s.Add(Chime(Hz(n), 1.2f, 0.2f), chordAt);
            s.Add(new Tone { Wave = Waveform.Triangle, Frequency = Hz(n) / 2f, Length = 0.8f, Envelope = new Envelope(0.03f, 0.4f, 0.5f, 0.5f), Detune = 6f, Vibrato = 0.1f, VibratoDelay = 0.3f, Gain = 0.1f }, chordAt);
        }
        s.Add(Mallet(Hz("C4"), 0.6f, 0.25f, 0.6f), chordAt);
        s.Add(Chime(Hz("C7"), 1f, 0.16f), chordAt + 0.08f);
        return s.Mix(Sparkle(0.9f, 12, 0.05f, 19), chordAt).Reverb(0.6f, 0.22f, 0.4f, 1f);
    }

    // Lost: a soft descending "oh no", round and muted rather than a buzzer.
    static Signal LoseSound()
    {
        var s = Signal.Mono();
        string[] notes = { "G4", "F#4", "F4" };
        for (int i = 0; i < notes.Length; i++)
            s.Add(new Tone { Wave = Waveform.Square, Frequency = Hz(notes[i]), Length = 0.2f, Envelope = new Envelope(0.015f, 0.1f, 0.7f, 0.06f), PulseWidth = 0.4f, Gain = 0.22f }, i * 0.26f);
        s.Add(new Tone { Wave = Waveform.Square, Frequency = Hz("E4"), ToFrequency = Hz("D#4"), SweepTime = 0.7f, Length = 0.65f, Envelope = new Envelope(0.02f, 0.2f, 0.7f, 0.25f), PulseWidth = 0.4f, Vibrato = 0.25f, VibratoRate = 5f, VibratoDelay = 0.15f, Gain = 0.22f }, 0.78f);
        s.LowPass(1400f);
        foreach (var (n, at) in new[] { ("G3", 0f), ("F#3", 0.26f), ("F3", 0.52f), ("E3", 0.78f) })
            s.Add(Mallet(Hz(n), 0.35f, 0.2f, 0.5f), at);
        return s.Reverb(0.5f, 0.18f, 0.5f, 0.8f);
    }

    static Signal TimeUpSound()
    {
        // A clock bell rings twice and slides down.
        var s = Signal.Mono();
        for (int i = 0; i < 2; i++)
            s.Add(new Tone { Frequency = Hz("A6"), Length = 0.22f, Envelope = new Envelope(0.003f, 0.2f, 0.3f, 0.05f), FmRatio = 3.5f, FmIndex = 0.9f, FmDecay = 0.1f, Tremolo = 0.7f, TremoloRate = 24f, Gain = 0.3f }, i * 0.28f);
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = Hz("E5"), ToFrequency = Hz("A4"), Length = 0.45f, Envelope = new Envelope(0.02f, 0.2f, 0.6f, 0.2f), Gain = 0.3f }, 0.58f);
        s.Add(Mallet(Hz("A3"), 0.5f, 0.25f, 0.5f), 0.58f);
        return s.Reverb(0.45f, 0.16f, 0.45f, 0.7f);
    }

    // ---- time ----

    static Signal AddTimerSound()
    {
        var s = Signal.Mono()
            .Add(Mallet(1900f, 0.03f, 0.3f, 0.6f))
            .Add(Mallet(1500f, 0.03f, 0.3f, 0.6f), 0.08f);
        return s.Add(Chime(Hz("G6"), 0.3f, 0.28f), 0.16f)
            .Add(Chime(Hz("C7"), 0.5f, 0.28f), 0.24f)
            .Add(Mallet(Hz("C6"), 0.3f, 0.2f), 0.24f)
            .Reverb(0.4f, 0.15f, 0.4f, 0.5f);
    }

    // Loops while time runs out: tick at the second, tock at the half. The loop is exactly one second.
    static Signal CountdownSound()
    {
        const float loop = 1f;
        var s = Signal.Mono()
            .Add(Mallet(1760f, 0.035f, 0.45f, 0.7f))
            .Mix(Tick(3500f, 0.004f, 0.12f))
            .Add(Mallet(1320f, 0.04f, 0.4f, 0.7f), 0.5f)
            .Add(Blip(180f, 150f, 0.05f, 0.15f), 0.5f);
        return s.Reverb(0.25f, 0.08f, 0.5f, 0.3f).LoopFold(loop);
    }

    static Signal CountdownTickSound() =>
        Signal.Mono()
            .Add(Mallet(Hz("A6"), 0.07f, 0.45f, 0.8f))
            .Mix(Tick(4000f, 0.004f, 0.1f));

    // The hurry warning: two gentle alert beeps, muted squares rather than a siren.
    static Signal HurrySound()
    {
        var s = Signal.Mono();
        for (int i = 0; i < 2; i++)
            s.Add(new Tone { Wave = Waveform.Square, Frequency = Hz("E6"), Length = 0.09f, Envelope = new Envelope(0.005f, 0.06f, 0.5f, 0.04f), Gain = 0.25f }, i * 0.16f);
        return s.LowPass(2600f)
            .Add(Mallet(Hz("E5"), 0.12f, 0.25f))
            .Add(Mallet(Hz("E5"), 0.12f, 0.25f), 0.16f)
            .Reverb(0.3f, 0.1f, 0.5f, 0.3f);
    }

    // ---- boosters ----

    // Any booster fires: a magical swish up through a quick arpeggio.
    static Signal BoosterHintSound()
    {
        string[] notes = { "C6", "E6", "G6", "C7", "E7" };
        return Run(Signal.Mono().Mix(Whoosh(0.4f, 600f, 3500f, 0.28f, 1.2f, 0.6f, 101)), 0.05f, 0.04f, i => Chime(Hz(notes[i]), 0.35f, 0.22f), notes.Length)
            .Reverb(0.5f, 0.2f, 0.4f, 0.6f);
    }

    // Magnet: a humming pull that rises and clicks home.
    static Signal BoosterMagnetSound() =>
        Signal.Mono()
            .Add(new Tone { Wave = Waveform.Saw, Frequency = 110f, ToFrequency = 220f, Length = 0.45f, Envelope = new Envelope(0.15f, 0.1f, 0.8f, 0.1f), Tremolo = 0.5f, TremoloRate = 14f, Detune = 9f, Gain = 0.25f })
            .LowPass(900f)
            .Add(new Tone { Frequency = 440f, ToFrequency = 880f, Length = 0.45f, Envelope = new Envelope(0.15f, 0.1f, 0.6f, 0.1f), Gain = 0.12f })
            .Add(Mallet(Hz("A6"), 0.25f, 0.3f), 0.48f)
            .Reverb(0.35f, 0.14f, 0.4f, 0.5f);

    // Undo: the swish runs backwards.
    static Signal BoosterUndoSound() =>
        Signal.Mono()
            .Mix(Whoosh(0.3f, 3200f, 600f, 0.35f, 1.2f, 0.7f, 111))
            .Add(Blip(950f, 480f, 0.18f, 0.3f), 0.12f)
            .Add(Mallet(Hz("G5"), 0.2f, 0.2f), 0.3f);

    // Extra time: a clock winding up faster and faster, then a chime.
    static Signal BoosterTimerSound()
    {
        var s = Signal.Mono();
        float at = 0f, gap = 0.07f;
        for (int i = 0; i < 8; i++)
        {
            s.Add(Mallet(i % 2 == 0 ? 1800f : 1500f, 0.025f, 0.28f, 0.6f), at);
            at += gap;
            gap *= 0.88f;
        }
        return s.Add(Chime(Hz("E7"), 0.45f, 0.28f), at + 0.02f).Reverb(0.4f, 0.15f, 0.4f, 0.5f);
    }

    // Fan: a gust of wind that swells and passes. The gust's band is kept off the lowest octaves,
    // where small speakers turn wind into nothing but a rattle, and the hum under it is an octave up.
    static Signal BoosterFanSound()
    {
        var gust = Whoosh(0.9f, 380f, 1300f, 0.5f, 0.8f, 0.45f, 121).HighPass(150f);
        var high = Whoosh(0.8f, 1500f, 3500f, 0.2f, 1.4f, 0.5f, 122);
        return Signal.Mono().Mix(gust).Mix(high, 0.05f)
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 130f, ToFrequency = 210f, Length = 0.4f, Envelope = new Envelope(0.3f, 0.1f, 0.5f, 0.3f), Gain = 0.09f });
    }

    // Extra slot: a pop and a bright two-note "ta-da".
    static Signal BoosterAddSlotSound() =>
        Signal.Mono()
            .Add(Blip(280f, 900f, 0.08f, 0.5f))
            .Add(Chime(Hz("E6"), 0.3f, 0.28f), 0.08f)
            .Add(Chime(Hz("B6"), 0.45f, 0.28f), 0.16f)
            .Mix(Sparkle(0.3f, 4, 0.05f, 20), 0.16f)
            .Reverb(0.4f, 0.16f, 0.4f, 0.5f);

    // A paper plane takes off: a rising breath of air with a light flutter.
    static Signal PlaneFlySound() =>
        Whoosh(0.55f, 600f, 2400f, 0.45f, 1.4f, 0.5f, 211)
            .Add(Blip(500f, 900f, 0.06f, 0.15f), 0.05f)
            .Reverb(0.3f, 0.12f, 0.4f, 0.3f);

    // Thunder: an electric crack with a falling zap and a soft rumble after it.
    static Signal BoosterThunderSound()
    {
        var zap = Signal.Mono()
            .Add(new Tone { Wave = Waveform.Saw, Frequency = 2400f, ToFrequency = 140f, SweepTime = 0.3f, Length = 0.3f, Envelope = Envelope.Pluck(0.3f, 0.002f), Vibrato = 1.5f, VibratoRate = 45f, Gain = 0.3f })
            .LowPass(5000f, 0.707f, 900f);
        var crack = Signal.Mono().Add(new Tone { Wave = Waveform.Noise, Length = 0.12f, Envelope = Envelope.Pluck(0.12f, 0.001f), Gain = 0.35f, Seed = 131 }).BandPass(2500f, 0.8f, 900f);
        var rumble = Signal.Mono().Add(new Tone { Wave = Waveform.Noise, Length = 0.7f, Envelope = new Envelope(0.05f, 0.6f, 0f, 0.05f), Gain = 0.9f, Seed = 132 }).LowPass(180f).LowPass(180f);
        return Signal.Mono().Mix(zap).Mix(crack).Mix(rumble, 0.05f).Reverb(0.45f, 0.15f, 0.5f, 0.6f);
    }

    // The thunder pickup's hits: the same zap a step higher each time ("_1", "_2", then "_4" for every later one).
    static Signal LaserSound(float semitones, int step)
    {
        float k = MathF.Pow(2f, semitones / 12f);
        float len = 0.16f + 0.02f * step;
        return Signal.Mono()
            .Add(new Tone { Wave = Waveform.Square, Frequency = 1500f * k, ToFrequency = 260f * k, SweepTime = len, Length = len, Envelope = Envelope.Pluck(len, 0.002f), PulseWidth = 0.3f, Gain = 0.25f })
            .LowPass(4200f, 0.707f, 1400f)
            .Add(Blip(800f * k, 200f * k, len, 0.3f))
            .Mix(Tick(3000f, 0.01f, 0.12f, (uint)(140 + step)))
            .Add(Chime(Hz("E7") * k / 1.26f, 0.2f, 0.08f * step), 0.02f)
            .Reverb(0.35f, 0.12f, 0.5f, 0.4f);
    }
}
