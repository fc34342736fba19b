namespace Splashbrawl.Platform.Audio;

/// <summary>Reads a <see cref="MixedAudioOutput"/>'s stream at its sample rate by the wall clock and drops it: the device of a run without sound.</summary>
public sealed class NullAudioOutput : IDisposable
{
    private readonly MixedAudioOutput _output;
    private readonly Thread _thread;
    private readonly float[] _scratch = new float[2048];
    private volatile bool _running = true;

    /// <summary>Starts reading <paramref name="output"/>.</summary>
    public NullAudioOutput(MixedAudioOutput output)
    {
        _output = output;
        _thread = new Thread(Run) { IsBackground = true, Name = "Null audio" };
        _thread.Start();
    }

    private void Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long consumed = 0;
        while (_running)
        {
            Thread.Sleep(10);
            long due = (long)(clock.Elapsed.TotalSeconds * _output.SampleRate);
            while (consumed < due && _running)
            {
                int n = (int)Math.Min(_scratch.Length, due - consumed);
                _output.Read(_scratch.AsSpan(0, n));
                consumed += n;
            }
        }
    }

    /// <summary>Stops reading.</summary>
    public void Dispose()
    {
        _running = false;
        _thread.Join(500);
    }
}
