using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// While the options screen waits for a key to bind, takes the first key that goes down (before the menus see
/// it, which are held off meanwhile) and hands it to the screen; the pad's B or a press of the pointer gives up
/// waiting. Runs while
/// paused, like the interface.
/// </summary>
public sealed class KeyCaptureSystem : SceneSystem
{
    /// <summary>Just ahead of the interface, so the captured key moves no focus.</summary>
    public override int Order => -1500;

    /// <inheritdoc />
    public override bool RunsWhilePaused => true;

    /// <summary>The screen that may wait for a key.</summary>
    public OptionsUiCtrl? Screen { get; set; }

    /// <inheritdoc />
    protected override void OnInput()
    {
        var screen = Screen;
        var ui = Scene.GetSystem<UiSystem>();
        bool waiting = screen != null && screen.Exists && screen.IsListening;
        ui.FocusKeysHeld = waiting;
        if (!waiting) return;
        var host = Scene.Host;
        // The pad's B, or a press of the pointer (on another key it starts waiting for that one).
        if (host.Gamepads.AnyWentDown(GamepadButton.East) || host.Pointer.Down) { screen!.CancelListen(); return; }
        var k = host.Keyboard;
        if (!k.AnyWentDown) return;
        for (int key = 1; key < KeyCode.Count; key++)
        {
            if (!k.WentDown(key)) continue;
            screen!.Capture(key);
            return;
        }
    }
}
