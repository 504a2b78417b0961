using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound card end of the audio system: one Raylib audio stream (float stereo) whose callback,
/// on the sound card's thread, asks the audio system for the next frames. Opened only when a
/// device is there; everything else in the audio layer works without it.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    // The callback is a plain native function, so it finds its audio system here. One system owns the device at a time.
    static AudioSystem? s_target;
    static int s_failureLogged;

    readonly AudioStream _stream;
    readonly bool _ownsDevice;
    bool _disposed;

    RaylibAudioOutput(AudioStream stream, bool ownsDevice)
    {
        _stream = stream;
        _ownsDevice = ownsDevice;
    }

    public static RaylibAudioOutput? TryOpen(AudioSystem system, int sampleRate)
    {
        if (s_target != null)
        {
            Log.Warning("[AudioSystem] another audio system already plays on the sound device; this one stays silent");
            return null;
        }
        bool owns = false;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                owns = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("[AudioSystem] no sound device: the game runs without sound");
                return null;
            }
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("[AudioSystem] the sound device refused an audio stream: the game runs without sound");
                if (owns) Raylib.CloseAudioDevice();
                return null;
            }
            s_target = system;
            Raylib.SetAudioStreamCallback(stream, &Mix);
            return new RaylibAudioOutput(stream, owns);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"[AudioSystem] the native audio library is missing ({e.GetType().Name}): the game runs without sound");
            return null;
        }
    }

    public void Play() => Raylib.PlayAudioStream(_stream);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Mix(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var target = Volatile.Read(ref s_target);
        if (target == null)
        {
            span.Clear();
            return;
        }
        try
        {
            target.Render(span);
        }
        catch (Exception e)
        {
            // An exception must never cross into the native audio thread: play silence and say so once.
            span.Clear();
            if (Interlocked.Exchange(ref s_failureLogged, 1) == 0) Log.Exception(e, "[AudioSystem] mixing failed");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref s_target, null);
        Raylib.UnloadAudioStream(_stream);
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }
}
