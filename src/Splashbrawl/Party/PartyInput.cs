using System.Runtime.CompilerServices;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Party;

/// <summary>Polls the party's devices at the start of every frame, in the input phase, so every reader sees the same presses.</summary>
internal sealed class PartyInput : SceneSystem
{
    public PartyLink? Link;

    // After the steering sources (so a device reads this frame's keys and sticks), and while paused too: a pad
    // coming back resumes the game.
    public override int Order => -500;
    public override bool RunsWhilePaused => true;

    public PartyManager? Manager;
    public PartyHudCtrl? Hud;

    protected override void OnInput()
    {
        // Remote players' input lands in their devices before anybody polls them.
        Link?.ReceiveHosted();
        Link?.Poll();
        // A joined party's input goes out as soon as it is read, and its round is read before anything draws it.
        if (Link is { Joined: true } link) SteerJoined(link);
        Link?.TickOnline(Scene.Time.UnscaledDeltaTime);
        if (Manager == null) return;
        Manager.WatchPads();
        Hud?.RefreshWait();
    }

    // Reached by the link's flag alone and never inlined, so optimising the input step of local or single play does
    // not load the network assemblies (see PartyLink).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SteerJoined(PartyLink link)
    {
        var client = link.OnlineClient!;
        var prefs = Scene.Host.Prefs;
        client.SwingsWithButton = Services.GameOptions.SwingsWithButton(prefs);
        client.RumbleScale = prefs.GetInt(Match.Constant.VibeKey, 1) == 1 ? Services.GameOptions.RumbleStrength(prefs) : 0f;
        // This machine's pause stands its players still on the host; the round goes on for the others.
        client.Paused = Scene.Host.Pause.IsPaused;
    }
}
