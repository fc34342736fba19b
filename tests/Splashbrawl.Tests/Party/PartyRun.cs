using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Tests.Party;

/// <summary>
/// The real scene headless with the six scripted devices plugged into party mode; either at the title (to open
/// the join screen) or straight in round 1 of a party of the given devices and skins.
/// </summary>
public sealed class PartyRun : IDisposable
{
    public PartyRun(int seed = 1, Action<MemoryPrefs>? prefs = null)
    {
        Prefs = new MemoryPrefs();
        prefs?.Invoke(Prefs);
        Host = new HeadlessHost(Prefs, seed) { ScreenWidth = 1920, ScreenHeight = 1080 };
        Devices = ScriptedPartyDevice.Standard();
        foreach (var d in Devices) Builder.Party.Devices.Add(d);
    }

    public HeadlessHost Host { get; }
    public MemoryPrefs Prefs { get; }
    public GameScene Builder { get; } = new();
    public List<ScriptedPartyDevice> Devices { get; }
    public GameManager Manager => GameManager.Instance!;
    public PartyContent.Result Party => PartyContent.Last!;
    public PartyManager Round => Party.Manager!;
    public PartySession Session => Builder.Party.Session!;

    public ScriptedPartyDevice Device(string id) => Devices.Find(d => d.Id == id)!;

    /// <summary>Loads the title.</summary>
    public PartyRun AtTitle()
    {
        Host.Load(Builder);
        Host.Step();
        return this;
    }

    /// <summary>Loads round 1 of a party of <paramref name="ids"/> (skins in order unless given).</summary>
    public PartyRun InRound(bool fill, params string[] ids) => InRound(fill, null, ids);

    public PartyRun InRound(bool fill, int[]? skins, params string[] ids)
    {
        var join = new PartyJoin { FillWithComputers = fill };
        for (int i = 0; i < ids.Length; i++)
        {
            var slot = join.Join(Device(ids[i]))!;
            if (skins != null) join.SetSkin(slot, skins[i]);
        }
        Builder.Party.Session = new PartySession(join);
        Host.Load(Builder);
        Host.Step();
        return this;
    }

    /// <summary>Steps through the round's intro into play.</summary>
    public void StartPlay()
    {
        Assert.True(Host.StepUntil(() => Round.State == PartyRoundState.Play, 600));
    }

    /// <summary>Puts the fighter of player <paramref name="number"/> into the water.</summary>
    public void Drown(int number)
    {
        var f = Round.FighterOf(number)!;
        var p = f.Node.Position;
        f.Node.Position = new Vector3(p.X, -3f, p.Z);
    }

    public void Dispose() => Host.Shutdown();
}
