using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Splashbrawl.Platform.Audio;

namespace Splashbrawl.Desktop.Audio;

/// <summary>
/// The sound device: one raylib audio stream whose callback (on the sound library's own thread) copies the next
/// samples of the game's mixed stream, which the mixer's worker rendered ahead. Nothing is mixed here and the
/// game's thread never waits for it. Without a working device (no sound card) the mix is read by a null output
/// at the same rate, so the game runs the same, silently.
/// </summary>
internal sealed unsafe class RaylibAudioStream : IDisposable
{
    // The device's callback is a plain function: it finds the stream it feeds here.
    private static MixedAudioOutput? s_feeding;

    private readonly Task<bool> _opening;
    private AudioStream _stream;
    private bool _playing;

    /// <summary>
    /// Opens the device on a worker: with no sound card the sound library walks every ALSA device first, and the
    /// window can open meanwhile. The mix plays as soon as the device is there.
    /// </summary>
    public RaylibAudioStream()
    {
        Output = new MixedAudioOutput();
        _opening = Task.Run(Open);
    }

    /// <summary>The game's sound, mixed.</summary>
    public MixedAudioOutput Output { get; }

    private bool Open()
    {
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            if (ready)
            {
                Raylib.SetAudioStreamBufferSizeDefault(1024);
                _stream = Raylib.LoadAudioStream((uint)Output.SampleRate, 32, 1);
                ready = Raylib.IsAudioStreamValid(_stream);
                if (ready)
                {
                    s_feeding = Output;
                    Raylib.SetAudioStreamCallback(_stream, &Fill);
                    Raylib.PlayAudioStream(_stream);
                    _playing = true;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            ready = false;
        }
        if (ready) Output.DeviceAttached = true;
        else
        {
            Console.Error.WriteLine("splashbrawl: no sound device found, so the game plays without sound (the sound library's messages above are harmless)");
            Output.StartNullOutput();
        }
        return ready;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        var output = s_feeding;
        if (output == null) span.Clear();
        else output.Read(span);
    }

    /// <summary>Stops the stream, closes the device and the mixer.</summary>
    public void Dispose()
    {
        bool opened;
        try { opened = _opening.GetAwaiter().GetResult(); }
        catch (Exception) { opened = false; }
        if (opened && _playing)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            s_feeding = null;
            Raylib.CloseAudioDevice();
        }
        Output.Dispose();
    }
}
