using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Fighters;

/// <summary>Records the attack-cycle events a fighter body's animator sends, in order.</summary>
public sealed class CycleRecorder : Component
{
    public readonly List<string> Calls = new();
    public void AttackReady() => Calls.Add(nameof(AttackReady));
    public void AttackStart() => Calls.Add(nameof(AttackStart));
    public void AttackOn() => Calls.Add(nameof(AttackOn));
    public void AttackEnd() => Calls.Add(nameof(AttackEnd));
    public void AttackFinish() => Calls.Add(nameof(AttackFinish));
}

/// <summary>
/// The real scene on the first stage layout (a round island of radius 8.3) with helpers to bring out fighters
/// the way the player linker and the spawn points do.
/// </summary>
public sealed class FighterArena : IDisposable
{
    /// <summary>Radius of the first layout's island.</summary>
    public const float IslandRadius = 8.3f;

    public FighterArena(Action<Prefs>? prefs = null, int seed = 1)
    {
        // These tests place fighters facing +Z; the scene turns the player's bodies to face the title camera.
        H = new GameHarness(prefs, seed, frames: 0);
        H.Parts.Fighters.Linker.Node.Rotation = System.Numerics.Quaternion.Identity;
        H.Step();
        H.SettleStartUp();
        H.HidePlayerBodies();
        // Cues are counted by clip: give every cue one even where the content has none yet.
        var sound = SoundManager.Instance!;
        sound.Attack ??= new SoundClip("Attack", new float[1]);
        sound.Hit ??= new SoundClip("Hit", new float[1]);
        sound.Water ??= new SoundClip("Water", new float[1]);
        sound.Victory ??= new SoundClip("Victory", new float[1]);
        sound.Start ??= new SoundClip("Start", new float[1]);
        // The match camera stands in for the screens' camera until that exists.
        if (Camera.Main(Scene) == null)
        {
            var cam = Scene.Create("TestCamera");
            cam.Tag = Camera.MainCameraTag;
            cam.Node.Position = new Vector3(0f, 14f, -9f);
            cam.Node.LocalEulerAngles = new Vector3(55f, 0f, 0f);
            cam.AddComponent<Camera>();
        }
        // Until the result screen exists, the water reports to a bare one.
        var exit = H.Parts.Stage.Water.GetComponent<FinishCtrl>()!;
        if (exit.mGameEndUi == null) exit.mGameEndUi = Scene.Create("TestResult").AddComponent<GameEndUiCtrl>();
        H.Step();
    }

    public GameHarness H { get; }
    public Scene Scene => H.Scene;
    public GameManager Manager => H.Manager;

    /// <summary>Shows the player's body of <paramref name="skin"/> as the linker will: attached, registered, bound.</summary>
    public PlayerCtrl SpawnPlayer(int skin = 0, Vector3? at = null)
    {
        var linker = H.Parts.Fighters.Linker;
        var body = linker.GetChild(skin);
        if (at.HasValue) body.Node.Position = at.Value;
        body.SetActive(true);
        var p = body.GetComponent<PlayerCtrl>() ?? body.AddComponent<PlayerCtrl>();
        Manager.SetMyPlayer(p);
        p.SetRote(Quaternion.Identity); // as the joystick would: facing +Z, the match camera's view
        return p;
    }

    /// <summary>Brings a computer fighter out as a spawn point does, at <paramref name="at"/> facing <paramref name="yaw"/> degrees.</summary>
    public AiPlayerCtrl SpawnAi(Vector3 at, float yaw = 0f)
    {
        var point = Scene.Create("TestSpawn");
        point.Node.Position = at;
        var create = point.AddComponent<AiCreateCtrl>();
        int before = Manager.GetPlayerCount();
        create.Create();
        AiPlayerCtrl? made = null;
        foreach (var p in Manager.GetPlayerList())
            if (p is AiPlayerCtrl ai && Vector3.DistanceSquared(ai.Node.Position, at) < 1e-6f) made = ai;
        Assert.Equal(before + 1, Manager.GetPlayerCount());
        made!.Node.Rotation = SceneNode.FromEuler(new Vector3(0f, yaw, 0f));
        return made;
    }

    public static T Probe<T>(PlayerCtrl p) where T : Component, new() => p.Owner.GetComponent<T>() ?? p.Owner.AddComponent<T>();

    /// <summary>Runs (SetMove true) for <paramref name="runFrames"/> frames, then lets go until the swing has finished.</summary>
    public void Swing(PlayerCtrl p, int runFrames = 6, int maxFrames = 120)
    {
        for (int i = 0; i < runFrames; i++) { p.SetMove(true); H.Step(); }
        p.SetMove(false);
        Assert.True(H.Host.StepUntil(() => p.mIsAttack, 30), "the swing did not start");
        Assert.True(H.Host.StepUntil(() => !p.mIsAttack, maxFrames), "the swing did not finish");
    }

    /// <summary>The player at the origin facing +Z with two computer fighters in front, within one swing's reach.</summary>
    public (PlayerCtrl player, AiPlayerCtrl left, AiPlayerCtrl right) TwoInFront()
    {
        var p = SpawnPlayer();
        var l = SpawnAi(new Vector3(-0.7f, 0f, 1.3f), 180f);
        var r = SpawnAi(new Vector3(0.7f, 0f, 1.3f), 180f);
        H.Step(2);
        return (p, l, r);
    }

    public SmashCtrl Smash(PlayerCtrl p) => p.Owner.GetComponentInChildren<SmashCtrl>(true)!;

    public int Sounds(SoundType t)
    {
        var clip = SoundManager.Instance!.ClipOf(t);
        int n = 0;
        foreach (var s in H.Audio.OneShots) if (clip != null && s.Clip == clip) n++;
        return n;
    }

    public void Dispose() => H.Dispose();
}
