using Engine.Audio;

namespace Tests.Audio;

/// <summary>Small hand-made sounds and an audio system to play them, with no sound device.</summary>
static class AudioTestKit
{
    public const int Rate = 44100;

    /// <summary>A clip of one value: what comes out of the mixer is then just the gains applied to it.</summary>
    public static AudioClip Constant(string name, float value, float seconds) =>
        AudioClip.Mono(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    public static AudioClip Sine(string name, float hz, float seconds, float amplitude = 0.5f) =>
        AudioClip.Mono(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate)).ToArray(), Rate);

    /// <summary>
    /// An audio system with "Sfx" ("Beep" 1 s, "Long" 4 s, "Hum" a 0.5 s loop, "Flat" 1 s of 0.5)
    /// and "Music" ("Home", "Level", 2 s loops each).
    /// </summary>
    public static AudioSystem System(int maxVoices = 16, AudioMixer? mixer = null)
    {
        var audio = new AudioSystem(mixer, maxVoices);
        var sfx = new SoundDatabase("Sfx");
        sfx.Add(Sine("Beep", 880f, 1f));
        sfx.Add(Sine("Long", 440f, 4f));
        sfx.Add(Sine("Hum", 220f, 0.5f), loop: true);
        sfx.Add(Constant("Flat", 0.5f, 1f));
        var music = new SoundDatabase("Music");
        music.Add(Sine("Home", 330f, 2f, 0.3f), loop: true);
        music.Add(Constant("Level", 0.25f, 2f), loop: true);
        audio.AddDatabase(sfx);
        audio.AddDatabase(music);
        return audio;
    }

    /// <summary>Steps the frame clock in 60 Hz frames.</summary>
    public static void Run(this AudioSystem audio, float seconds)
    {
        const float frame = 1f / 60f;
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) audio.Update(frame);
    }

    /// <summary>Mixes the next frames as the sound card would and returns the interleaved stereo.</summary>
    public static float[] Render(this AudioSystem audio, int frames)
    {
        var buffer = new float[frames * 2];
        audio.Render(buffer);
        return buffer;
    }
}
