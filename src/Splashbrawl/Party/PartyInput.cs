using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Party;

/// <summary>Polls the party's devices at the start of every frame, in the input phase, so every reader sees the same presses.</summary>
internal sealed class PartyInput : SceneSystem
{
    public PartyLink? Link;
    public PartyManager? Manager;
    public PartyHudCtrl? Hud;

    protected override void OnInput()
    {
        Link?.Poll();
        if (Manager == null) return;
        Manager.WatchPads();
        Hud?.RefreshWait();
    }
}
