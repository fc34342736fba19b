using Splashbrawl.Desktop.Devices;
using Splashbrawl.Platform.Devices;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private SdlRumbleVibrator? _rumble;

    partial void CreateVibrator(ref IVibrator? vibrator)
    {
        _rumble = new SdlRumbleVibrator();
        vibrator = _rumble;
    }

    partial void ShutdownDevices()
    {
        DisposeInterface();
        DisposeAudio();
        _rumble?.Dispose();
        _rumble = null;
    }
}
