using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop;

/// <summary>
/// One mono float stream fed from the main thread with the engine's mix. With no device it
/// says so once and never touches raylib's audio again (some of its calls crash after a failed init).
/// </summary>
sealed unsafe class AudioBackend : IDisposable
{
    public const int SampleRate = 44100;
    public const int BufferFrames = 2048;

    readonly Engine engine;
    readonly AudioStream stream;
    readonly float[] buffer = new float[BufferFrames];
    bool disposed;

    AudioBackend(Engine engine, AudioStream stream)
    {
        this.engine = engine;
        this.stream = stream;
    }

    public static AudioBackend? TryStart(Engine engine, Action<string> say)
    {
        QuietAlsa();
        // Our own line below says it better than raylib's warning.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            say("no audio device: running silent");
            return null;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var s = RL.LoadAudioStream(SampleRate, 32, 1);
        if (!RL.IsAudioStreamValid(s))
        {
            RL.CloseAudioDevice();
            say("no audio device: running silent");
            return null;
        }
        RL.PlayAudioStream(s);
        engine.Audio.OutputRate = SampleRate;
        engine.Audio.DeviceMixes = true;
        return new AudioBackend(engine, s);
    }

    /// <summary>Silence while the window is away (minimised, or unfocused when the game pauses for it).</summary>
    public bool Muted { get; set; }

    /// <summary>Tops the stream up; called once per frame.</summary>
    public void Pump()
    {
        // Two sub-buffers at most can be free; a long stall should not queue more than that.
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(stream); i++)
        {
            engine.Audio.Mix(buffer);
            if (Muted) Array.Clear(buffer);
            fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, buffer.Length);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Audio.DeviceMixes = false;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    /// <summary>libasound prints dozens of lines when there is no sound card; a no-op handler hushes it.</summary>
    static void QuietAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)fn;
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
    }
}
