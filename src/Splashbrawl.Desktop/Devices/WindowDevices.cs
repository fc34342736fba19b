using Splashbrawl.Desktop.Audio;
using Splashbrawl.Desktop.Devices;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Desktop;

/// <summary>The window's sound output and gamepads (and a scripted run's virtual pad), made before the host exists.</summary>
internal sealed class WindowDevices
{
    private readonly WindowOptions _options;
    private RaylibAudioStream? _audio;
    private SdlGamepads? _pads;
    private SdlVirtualPad? _virtualPad;

    public WindowDevices(WindowOptions options) => _options = options;

    /// <summary>The sound output the host plays through: the mix, which the device's stream plays.</summary>
    public MixedAudioOutput CreateAudio() => (_audio = new RaylibAudioStream()).Output;

    /// <summary>The pads, which also rumble for the host.</summary>
    public SdlGamepads CreatePads()
    {
        _pads = new SdlGamepads();
        // A scripted pad is there from the first frame; a player's pads are looked for once the first frame is up.
        if (_options.Pad != null)
        {
            _pads.Start();
            if (_pads.Available) _virtualPad = new SdlVirtualPad();
        }
        return _pads;
    }

    /// <summary>Starts SDL's gamepad part (after the first frame is up).</summary>
    public void StartPads() => _pads?.Start();

    /// <summary>Once a frame: the scripted pad moves, then the pads' state goes to the host.</summary>
    public void FeedPads(Gamepads gamepads, int frame, bool focused)
    {
        DriveVirtualPad(frame);
        // A scripted run's window may never get the focus; its pad still plays.
        _pads?.Feed(gamepads, focused || _options.Pad != null);
    }

    /// <summary>Closes the sound output.</summary>
    public void DisposeAudio()
    {
        _audio?.Dispose();
        _audio = null;
    }

    /// <summary>Closes the virtual pad and SDL's gamepad part.</summary>
    public void DisposePads()
    {
        _virtualPad?.Dispose();
        _virtualPad = null;
        _pads?.Dispose();
        _pads = null;
    }

    // A scripted run's pad: plugged in, pulled out and moved inside SDL before SDL's events are read.
    private void DriveVirtualPad(int frame)
    {
        if (_virtualPad == null || _options.Pad == null) return;
        _options.Pad.Sample(frame, out bool plugged, out var stick, out int buttons);
        if (plugged && !_virtualPad.Attached) _virtualPad.Attach();
        else if (!plugged && _virtualPad.Attached) _virtualPad.Detach();
        _virtualPad.Set(stick, buttons);
    }
}
