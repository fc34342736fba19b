using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// The options screen's work from frame to frame, which must go on while paused (like the interface, and just
/// before it): while the screen waits for a key to bind, the first key that goes down is handed to it (the menus
/// are held off meanwhile) and Escape, the pad's back button or a press of the pointer gives up waiting; while it
/// waits for a pad button, the first pad button that goes down is handed to it and a key or the pointer gives up; and a row whose value
/// changed elsewhere (F11 switching fullscreen) is brought in line.
/// </summary>
public sealed class OptionsScreenSystem : SceneSystem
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
        bool open = screen != null && screen.Exists && screen.IsOpen;
        bool waiting = open && screen!.IsListening;
        bool waitingPad = open && screen!.IsListeningPad;
        ui.FocusKeysHeld = waiting || waitingPad;
        if (open) screen!.FollowStore();
        var host = Scene.Host;
        if (waitingPad)
        {
            // Any pad button is the answer (one that cannot be used is refused with its line); a key or the pointer gives up.
            if (host.Keyboard.AnyWentDown || host.Pointer.BackPressed || host.Pointer.Down) { screen!.CancelListen(); return; }
            for (int slot = 0; slot < Gamepads.Count; slot++)
            {
                var pad = host.Gamepads[slot];
                if (!pad.AnyWentDown) continue;
                for (var b = GamepadButton.South; b <= GamepadButton.DPadRight; b++)
                {
                    if (!pad.WentDown(b)) continue;
                    screen!.CapturePad(b);
                    return;
                }
            }
            return;
        }
        if (!waiting) return;
        // Escape, the pad's B, or a press of the pointer (on another key it starts waiting for that one).
        if (host.Pointer.BackPressed || host.Gamepads.AnyWentDown(host.PadBindings.Back) || host.Pointer.Down) { screen!.CancelListen(); return; }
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
