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
        vibrator = _pads;
        // A scripted pad is there from the first frame; a player's pads are looked for once the first frame is up.
        if (_options.Pad != null)
        {
            _pads.Start();
            if (_pads.Available) _virtualPad = new SdlVirtualPad();
        }
    }

    // What the first frame does not need: the pictures folder F12 saves into, SDL's gamepad part, the watch for
    // clicks shorter than a frame, and the names the keyboard prints on its keys (the hints that show them follow
    // when they change).
    private void StartAfterFirstFrame()
    {
        EnterPicturesFolder();
        _pads?.Start();
        // The click watch listens on the connection the display check opened.
        var display = DisplayCheck.TakeDisplay();
        if (_options.Script == null) _clicks = new X11ClickWatch(display);
        else X11ClickWatch.Close(display);
        SdlKeyNames.Fill(_host.KeyLabels);
    }

    partial void ShutdownDevices()
    {
        X11ClickWatch.Close(DisplayCheck.TakeDisplay()); // a run that ended before its first frame was up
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
