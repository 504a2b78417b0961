/*
 * Computes only the reverberated part of a sound, one sample per call, which Signal scales and
 * adds to the dry sample. Process feeds the combs side by side, then passes their sum through the
 * all-passes in turn. The delay lines keep state between calls, so each channel needs its own
 * instance and its samples in order.
 */
using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// A small room: four damped comb filters in parallel and two all-passes in series per channel
/// (the classic Schroeder layout), with the right channel's delays spread for width.
/// </summary>
internal sealed class RoomReverb
{
    static readonly int[] CombTimes = { 1116, 1188, 1277, 1356 };
    static readonly int[] AllPassTimes = { 556, 441 };
    const int StereoSpread = 23;

    readonly Comb[] _combs;
    readonly AllPass[] _allPasses;

    public RoomReverb(int sampleRate, float roomSize, float damping, bool right)
    {
        // Delays are in samples at 44.1 kHz; at 48 kHz, 1116 becomes 1214, nearly the same time.
        float scale = sampleRate / 44100f;
        int spread = right ? StereoSpread : 0;
        // Spans 0.7 to 0.98; below 1, the repeats die away.
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _combs = CombTimes.Select(t => new Comb((int)((t + spread) * scale), feedback, Math.Clamp(damping, 0f, 1f))).ToArray();
        _allPasses = AllPassTimes.Select(t => new AllPass((int)((t + spread) * scale))).ToArray();
    }

    public float Process(float x)
    {
        float input = x * 0.25f;
        float sum = 0f;
        foreach (var c in _combs) sum += c.Process(input);
        foreach (var a in _allPasses) sum = a.Process(sum);
        return sum;
    }

    sealed class Comb(int length, float feedback, float damping)
    {
        readonly float[] _buffer = new float[Math.Max(1, length)];
        int _index;
        float _store;

        public float Process(float x)
        {
            float y = _buffer[_index];
            // Low-pass inside the loop dulls each repeat; at damping 1 the store stays 0 and
            // nothing recirculates.
            _store = y * (1 - damping) + _store * damping;
            _buffer[_index] = x + _store * feedback;
            if (++_index >= _buffer.Length) _index = 0;
            return y;
        }
    }

    sealed class AllPass(int length)
    {
        readonly float[] _buffer = new float[Math.Max(1, length)];
        int _index;

        public float Process(float x)
        {
            // Read before the overwrite below, this slot holds what was written one buffer length
            // ago.
            float b = _buffer[_index];
            float y = b - x;
            _buffer[_index] = x + b * 0.5f;
            if (++_index >= _buffer.Length) _index = 0;
            return y;
        }
    }
}
