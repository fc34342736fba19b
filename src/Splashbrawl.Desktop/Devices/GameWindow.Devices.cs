using Splashbrawl.Desktop.Devices;
using Splashbrawl.Platform.Devices;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private SdlGamepads? _pads;
    private SdlVirtualPad? _virtualPad;

    partial void CreateVibrator(ref IVibrator? vibrator)
    {
        _pads = new SdlGamepads();
        if (_options.Script == null) _clicks = new X11ClickWatch();
        vibrator = _pads;
        if (_options.Pad != null && _pads.Available) _virtualPad = new SdlVirtualPad();
    }

    partial void ShutdownDevices()
    {
        DisposeInterface();
        DisposeAudio();
        _clicks?.Dispose();
        _clicks = null;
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
