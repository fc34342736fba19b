using Splashbrawl.Desktop.Devices;
using Splashbrawl.Platform.Devices;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private SdlGamepads? _pads;

    partial void CreateVibrator(ref IVibrator? vibrator)
    {
        _pads = new SdlGamepads();
        vibrator = _pads;
    }

    partial void ShutdownDevices()
    {
        DisposeInterface();
        DisposeAudio();
        _pads?.Dispose();
        _pads = null;
    }
}
