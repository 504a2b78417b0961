using System.Numerics;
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

    /// <summary>
    /// The share of a clip's energy (both channels summed, Hann-windowed spectra half overlapped)
    /// that lies from <paramref name="lowHz"/> up to, not including, <paramref name="highHz"/>.
    /// </summary>
    public static double EnergyShare(AudioClip clip, double lowHz, double highHz)
    {
        const int N = 4096;
        int ch = clip.Channels, n = clip.FrameCount;
        var spectrum = new double[N / 2];
        var buffer = new Complex[N];
        for (int start = -N / 2; start < n; start += N / 2)
        {
            for (int i = 0; i < N; i++)
            {
                int j = start + i;
                double v = 0;
                if (j >= 0 && j < n)
                    for (int c = 0; c < ch; c++) v += clip.Samples[j * ch + c];
                buffer[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N));
            }
            Fft(buffer);
            for (int i = 1; i < N / 2; i++) spectrum[i] += buffer[i].Real * buffer[i].Real + buffer[i].Imaginary * buffer[i].Imaginary;
        }
        double total = 0, inBand = 0;
        for (int i = 1; i < N / 2; i++)
        {
            double hz = i * (double)clip.SampleRate / N;
            total += spectrum[i];
            if (hz >= lowHz && hz < highHz) inBand += spectrum[i];
        }
        return total > 0 ? inBand / total : 0;
    }

    static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var turn = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= turn;
                }
            }
        }
    }
}
