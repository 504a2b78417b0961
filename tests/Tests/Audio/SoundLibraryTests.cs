/*
 * Checks the game's synthesised sounds for level, loudness, spectrum, seams, repeatability,
 * playback and WAV export. SoundLibraryFixture makes both databases once, and the theories read
 * finished clips from it by name through Clip, so they share that data and must not change a
 * clip's samples. The name lists come from SoundLibrary, so a sound added there is picked up by
 * the theories that run over those lists. Tests that need playback build their own AudioSystem
 * without a sound device and advance it by rendering or running it.
 */
using Corvane.GameFramework;
using Engine.Audio;
using Xunit;

namespace Tests.Audio;

/// <summary>Makes every sound of the game once for all the tests of the library.</summary>
public sealed class SoundLibraryFixture
{
    /// <summary>
    /// Property initialisers run before the constructor body, so both databases exist by the time
    /// Prepare is called on them.
    /// </summary>
    public SoundDatabase Sfx { get; } = SoundLibrary.CreateSfxDatabase();
    public SoundDatabase Music { get; } = SoundLibrary.CreateMusicDatabase();

    public SoundLibraryFixture()
    {
        Sfx.Prepare();
        Music.Prepare();
    }

    /// <summary>
    /// Effects are searched first, so a name held by both databases would give the effect. An
    /// unknown name throws, which fails the test that asked for it.
    /// </summary>
    public AudioClip Clip(string name) =>
        Sfx.TryGet(name, out var e) || Music.TryGet(name, out e) ? e.Clip : throw new KeyNotFoundException(name);
}

public class SoundLibraryTests(SoundLibraryFixture library) : IClassFixture<SoundLibraryFixture>
{
    // Every effect the game's screens and level ask for by name.
    public static TheoryData<string> GameEffectNames => new()
    {
        "Click_1", "Coin_2", "Star", "star_appear", "star_collect", "PickTile", "pick_item_1", "Tile_1", "Match3",
        "ItemAppear", "ItemReachDes", "ProgressRun", "ReachDestination", "reward_reach", "AddTimer", "Countdown",
        "booster_hint", "laser_shot_1", "laser_shot_2", "laser_shot_4", "Lose_1", "Level_Win", "Gift_Claim",
        "Piggy_Coin", "chest_jump", "card_move", "OpenChest", "collect_bar_run", "RankingUp", "NewRank",
    };

    public static TheoryData<string> AllNames => new(SoundLibrary.EffectNames.Concat(SoundLibrary.MusicNames));

    /// <summary>
    /// The countdown is the one effect that loops. OneShots is everything except these names, so a
    /// new looping effect must be added here or it is held to the start-and-end-in-silence rule.
    /// </summary>
    static readonly string[] LoopNames = new[] { SoundLibrary.Countdown }.Concat(SoundLibrary.MusicNames).ToArray();
    public static TheoryData<string> Loops => new(LoopNames);
    public static TheoryData<string> OneShots => new(SoundLibrary.EffectNames.Concat(SoundLibrary.MusicNames).Except(LoopNames));

    /// <summary>
    /// The names are spelled out as the game asks for them, so renaming a sound in the library
    /// fails here even if a constant is renamed with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameEffectNames))]
    public void Every_effect_the_game_plays_is_in_the_effects_database(string name) =>
        Assert.True(library.Sfx.Contains(name), name);

    [Theory]
    [InlineData("BGM_Home")]
    [InlineData("BGM_4")]
    public void Both_music_tracks_are_in_the_music_database_and_loop(string name)
    {
        Assert.True(library.Music.TryGet(name, out var entry));
        Assert.True(entry.Loop);
        Assert.InRange(entry.Clip.Duration, 20f, 40f);
        Assert.Equal(2, entry.Clip.Channels);

        // The music plays right through its end into its start: no dying away or gap before the seam.
        var s = entry.Clip.Samples;
        // Samples are interleaved, so a quarter second of stereo is twice the frames: 22050 floats
        // at 44100 Hz. Dividing before doubling keeps the count even, so the last slice starts on
        // a left sample.
        int quarterSecond = entry.Clip.SampleRate / 4 * 2;
        // A ratio of 0.3 is about 10 dB under the whole track's level: room for a quiet bar, but
        // not for a fade.
        Assert.True(Rms(s.AsSpan(s.Length - quarterSecond)) > 0.3f * Rms(s), "the track fades out before it loops");
        Assert.True(Rms(s.AsSpan(0, quarterSecond)) > 0.3f * Rms(s), "the track fades in after it loops");
    }

    /// <summary>
    /// Sums in double because a track holds millions of samples and a float total would lose the
    /// small ones. An empty span gives NaN, which fails the comparisons above.
    /// </summary>
    static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_finite_and_within_full_scale(string name)
    {
        var clip = library.Clip(name);
        Assert.True(clip.IsFinite());
        // The lower bound catches a clip that came out all but silent. The small addition to
        // MaxPeak allows for float rounding.
        Assert.InRange(clip.Peak(), 0.05f, SoundLibrary.MaxPeak + 1e-4f);
        Assert.Equal(Signal.DefaultSampleRate, clip.SampleRate);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_made_at_its_kinds_loudness(string name)
    {
        // KindOf returns null for a name it does not know, and Value then throws, so each listed
        // sound must have a kind.
        var kind = SoundLibrary.KindOf(name)!.Value;
        double lufs = library.Clip(name).Loudness().Integrated;
        // Within a decibel of its kind (a deliberate trim): nothing lands under because its peak hit the ceiling.
        Assert.InRange(lufs, SoundLibrary.TargetLufs(kind) - 1.05, SoundLibrary.TargetLufs(kind) + 1.05);
    }

    [Fact]
    public void Sounds_of_a_kind_sit_within_3_LU_and_all_effects_within_6_LU()
    {
        var measured = SoundLibrary.EffectNames.Concat(SoundLibrary.MusicNames)
            .Select(n => (Name: n, Kind: SoundLibrary.KindOf(n)!.Value, Lufs: library.Clip(n).Loudness().Integrated))
            .ToList();
        // Grouping skips a kind that has no sounds, so this first makes sure that every SoundKind
        // is represented.
        Assert.Equal(Enum.GetValues<SoundKind>().Length, measured.Select(m => m.Kind).Distinct().Count());
        foreach (var kind in measured.GroupBy(m => m.Kind))
        {
            var quietest = kind.MinBy(m => m.Lufs);
            var loudest = kind.MaxBy(m => m.Lufs);
            Assert.True(loudest.Lufs - quietest.Lufs <= 3.0, $"{kind.Key}: {quietest.Name} {quietest.Lufs:0.0} to {loudest.Name} {loudest.Lufs:0.0} LUFS");
        }
        // Music is left out here because only the effects are held to the wider 6 LU spread.
        var effects = measured.Where(m => m.Kind != SoundKind.Music).ToList();
        Assert.True(effects.Max(m => m.Lufs) - effects.Min(m => m.Lufs) <= 6.0,
            $"effects from {effects.Min(m => m.Lufs):0.0} to {effects.Max(m => m.Lufs):0.0} LUFS");
    }

    [Fact]
    public void At_default_volumes_every_tap_is_3_LU_over_the_loudest_moment_of_either_track()
    {
        // What the speakers give, through the mixer at its authored levels with full sliders.
        LoudnessReading Played(Func<AudioSystem, SoundHandle> play, float seconds)
        {
            using var audio = new AudioSystem();
            audio.AddDatabase(library.Sfx, audio.Mixer.Sfx);
            audio.AddDatabase(library.Music, audio.Mixer.Music);
            audio.ClockByRender();
            Assert.True(play(audio).IsPlaying);
            // Loudness is measured over blocks of 400 ms, so a shorter sound is rendered for that
            // long. A 0.1 s tap at 48000 Hz therefore gives 19200 frames, not 4800.
            var mix = audio.Render((int)MathF.Ceiling(MathF.Max(seconds, 0.4f) * audio.OutputRate));
            return LoudnessMeter.Measure(mix, 2, audio.OutputRate);
        }

        // With no cross-fade the track starts at its full level, so its opening counts too. The
        // loudest moment is the strictest thing to compare a tap with.
        var music = SoundLibrary.MusicNames.ToDictionary(n => n, n => Played(a => a.PlayMusic(n, crossFadeSeconds: 0f), library.Clip(n).Duration).MomentaryMax);
        double loudestMusic = music.Values.Max();
        var taps = SoundLibrary.EffectNames.Where(n => SoundLibrary.KindOf(n) == SoundKind.Tap).ToList();
        // Without a known tap in the list, an empty selection would pass the check below
        // unnoticed.
        Assert.Contains(SoundLibrary.PickTile, taps);
        // Collects every tap that is too quiet, so one failure names them all. If the louder track
        // peaks at -20 LUFS, a tap at -17 passes and one at -17.5 is listed.
        var under = taps
            .Select(n => (Name: n, Lufs: Played(a => a.Play("Sfx", n), library.Clip(n).Duration).Integrated))
            .Where(t => t.Lufs < loudestMusic + 3.0)
            .ToList();
        Assert.True(under.Count == 0,
            $"music peaks at {string.Join(", ", music.Select(m => $"{m.Key} {m.Value:0.0}"))} LUFS; under it by less than 3 LU: " +
            string.Join(", ", under.Select(t => $"{t.Name} {t.Lufs:0.0}")));
    }

    // Small speakers carry little under 200 Hz; repeated bright sounds tire the ear in 2-6 kHz, but
    // keep enough there to stay bright.
    [Theory]
    [InlineData("chest_jump", 0, 200, 0.0, 0.3)]
    [InlineData("Booster_Fan", 0, 200, 0.0, 0.3)]
    [InlineData("BGM_Home", 0, 200, 0.05, 0.3)]
    [InlineData("BGM_4", 0, 200, 0.05, 0.3)]
    [InlineData("Combo", 2000, 6000, 0.2, 0.5)]
    [InlineData("Coin_2", 2000, 6000, 0.2, 0.5)]
    [InlineData("star_collect", 2000, 6000, 0.2, 0.5)]
    public void Energy_sits_where_small_speakers_and_tired_ears_want_it(string name, double lowHz, double highHz, double min, double max) =>
        Assert.InRange(AudioTestKit.EnergyShare(library.Clip(name), lowHz, highHz), min, max);

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click(string name)
    {
        var clip = library.Clip(name);
        var s = clip.Samples;
        int ch = clip.Channels;
        float largestStep = 0f;
        // Stepping back by the channel count compares a sample with the same channel one frame
        // earlier, not with the other side of a stereo pair.
        for (int i = ch; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - ch]));
        for (int c = 0; c < ch; c++)
        {
            // Compares each channel's first sample with its last. In a stereo clip of 10 samples,
            // channel 1 compares s[1] with s[9]. The jump must be small in itself and no larger
            // than a step the sound already makes.
            float seam = MathF.Abs(s[c] - s[s.Length - ch + c]);
            Assert.True(seam < 0.02f && seam <= largestStep, $"{name}: the loop jumps by {seam} at its seam");
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var clip = library.Clip(name);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.001f, name);
        // The 3 second ceiling matters to the playback test too, which runs for 3.5 seconds and
        // then expects the one-shots to have ended.
        Assert.InRange(clip.Duration, 0.04f, 3f);
    }

    [Fact]
    public void Sounds_are_made_the_same_on_every_run()
    {
        // Makes the sounds a second time and compares them sample for sample with the fixture's,
        // with no tolerance, so an unseeded random source or shared synth state would show.
        foreach (var name in new[] { SoundLibrary.BoosterThunder, SoundLibrary.Match3 })
            Assert.True(SoundLibrary.Make(name)!.Samples.AsSpan().SequenceEqual(library.Clip(name).Samples), name);
        Assert.Null(SoundLibrary.Make("NoSuchSound"));
    }

    [Fact]
    public void Registered_sounds_play_by_name_without_a_sound_device()
    {
        using var audio = new AudioSystem();
        SoundLibrary.Register(audio, prepareInBackground: false);
        // Nothing has been prepared yet, so the plays below also show that a sound can be started
        // before the system is ready.
        Assert.False(audio.IsReady);
        var effects = SoundLibrary.EffectNames.Select(name => audio.Play("Sfx", name)).ToArray();
        Assert.All(effects, h => Assert.True(h.IsValid && h.IsPlaying, h.Name));
        var music = audio.PlayMusic("BGM_Home", crossFadeSeconds: 1f);
        Assert.True(music.IsPlaying);
        // 3.5 seconds outlasts both the 1 second cross-fade, which leaves the fade level at
        // exactly 1, and the longest one-shot allowed above.
        audio.Run(3.5f);
        Assert.Equal(1f, music.FadeLevel);
        // Every one-shot has ended; the music and the countdown's tick-tock loop go on.
        Assert.Equal(new[] { SoundLibrary.Countdown }, effects.Where(h => h.IsPlaying).Select(h => h.Name));
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Wav_export_writes_every_sound()
    {
        // A fresh GUID keeps runs going on at the same time out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "tileheap-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundLibrary.ExportWav(folder);
            Assert.Equal(SoundLibrary.EffectNames.Count + SoundLibrary.MusicNames.Count, written.Count);
            var coin = Path.Combine(folder, "Sfx", "Coin_2.wav");
            Assert.Contains(coin, written);
            // A 44 byte header, then two bytes a sample: one second of mono at 44100 Hz makes
            // 88244 bytes.
            Assert.Equal(44 + library.Clip("Coin_2").Samples.Length * 2, new FileInfo(coin).Length);
            Assert.True(File.Exists(Path.Combine(folder, "Music", "BGM_4.wav")));
        }
        finally
        {
            // If the export failed before making the folder, deleting it would throw and hide the
            // real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
