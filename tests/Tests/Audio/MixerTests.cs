/*
 * Checks the mixer's decibel scale and how its levels reach the sound. The first tests need only
 * the mixer: conversion between decibels and gain, clamping of the named parameters, starting
 * levels and refused calls. The later ones play constant-value clips through a whole audio system,
 * so each output sample is simply the clip's value times the gains, added up.
 */
using Engine.Audio;
using Tests.Framework;
using Xunit;

namespace Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. At -80 the formula would give 0.0001, but the bottom
    /// of the scale counts as true silence.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(60f, 10f)] // stops at +20 dB
    [InlineData(float.NaN, 0f)]
    public void Decibels_map_to_a_linear_gain_with_minus_80_silent(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DbToGain(db), 4);

    /// <summary>
    /// A gain of 0 has no logarithm and 1e-6 would be -120 dB; both stop at the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-6f, -80f)]
    public void Gains_map_back_to_decibels(float gain, float db) =>
        Assert.Equal(db, AudioMixer.GainToDb(gain), 3);

    /// <summary>
    /// Values outside -80 to +20 are accepted and clamped, so SetFloat still returns true for them.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", -12.5f, -12.5f)]
    [InlineData("SfxVolume", -3f, -3f)]
    [InlineData("SfxVolume", -95f, -80f)]
    [InlineData("MusicVolume", 35f, 20f)]
    public void Exposed_parameters_keep_what_is_set_within_range(string name, float set, float read)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(name, set));
        Assert.True(mixer.GetFloat(name, out var db));
        Assert.Equal(read, db, 4);
    }

    [Fact]
    public void The_authored_levels_are_what_the_parameters_read_at_start()
    {
        var mixer = new AudioMixer(musicDb: -4f, sfxDb: -1f);
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.True(mixer.GetFloat("SfxVolume", out var sfx));
        Assert.Equal((-4f, -1f), (music, sfx));
    }

    [Fact]
    public void An_unknown_parameter_or_NaN_changes_nothing_and_warns()
    {
        using var log = new ThreadLogCapture();
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("MasterVolume", -10f));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
        Assert.False(mixer.SetFloat("SfxVolume", float.NaN));
        Assert.Equal(0f, mixer.Sfx.VolumeDb);
        // Three calls are refused above, but exactly two warnings are expected.
        Assert.Equal(2, log.Entries.Count(e => e.Level == global::Engine.LogLevel.Warning));
    }

    /// <summary>
    /// The expected value is 0.5 times the effects gain: -20 dB gives 0.5 × 0.1 = 0.05. The music's
    /// 0.25 is added on top unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-6.0206f, 0.25f)]
    [InlineData(-20f, 0.05f)]
    [InlineData(-80f, 0f)]
    public void The_effects_level_scales_every_effect_and_leaves_music_alone(float sfxDb, float expected)
    {
        using var audio = AudioTestKit.System();
        audio.ClockByRender();
        audio.Mixer.SetFloat("SfxVolume", sfxDb);
        audio.Play("Sfx", "Flat"); // 0.5 throughout
        audio.PlayMusic("Level", crossFadeSeconds: 0f); // 0.25 throughout
        var mix = audio.Render(4096);
        // The last frame, left then right, is read so that the levels have had the whole render to
        // settle.
        Assert.Equal(expected + 0.25f, mix[^2], 3);
        Assert.Equal(expected + 0.25f, mix[^1], 3);
    }

    [Fact]
    public void A_level_change_during_play_takes_effect_without_a_jump()
    {
        using var audio = AudioTestKit.System();
        audio.ClockByRender();
        audio.Play("Sfx", "Flat");
        // The sound must already be running at full level before the change, or there would be
        // nothing to glide down from.
        audio.Render(2048);
        audio.Mixer.SetFloat("SfxVolume", -80f);
        var after = audio.Render(2048);
        Assert.Equal(0f, after[^1], 4);
        // Glides over a few milliseconds: no single step is more than a small part of the change.
        float maxStep = 0f;
        for (int i = 2; i < after.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(after[i] - after[i - 2]));
        // The whole change is 0.5, so a step may be at most 2% of it.
        Assert.True(maxStep < 0.01f, $"largest step {maxStep}");
    }
}
