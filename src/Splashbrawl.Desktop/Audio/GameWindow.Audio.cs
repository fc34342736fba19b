/*
 * Hands the window its raylib sound output and keeps the concrete object as well, so the window
 * can dispose it.
 */
using Splashbrawl.Desktop.Audio;
using Splashbrawl.Platform.Audio;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private RaylibAudioOutput? _audioOutput;

    partial void CreateAudio(ref IAudioOutput? audio)
    {
        _audioOutput = new RaylibAudioOutput();
        audio = _audioOutput;
    }

    private void DisposeAudio()
    {
        _audioOutput?.Dispose();
        _audioOutput = null;
    }
}
