using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Online;

/// <summary>
/// The fighters of a joined machine's round: one body of the right skin per fighter the host sends, posed every
/// frame from the drawn round (root pose and scale, the animated parts, which parts are shown, which trails draw).
/// The bodies have no physics, animation or fighter logic here: what they do is the host's.
/// </summary>
public sealed class OnlineFighters : Behaviour
{
    /// <summary>The round drawn from the host's snapshots.</summary>
    [NoClone] public OnlineRound? Round;

    private sealed class Puppet
    {
        public SceneObject Body = null!;
        public ReplayRig Rig = null!;
        public Animator? Animator;
        public int Skin;
        public byte Key;
        public bool Used;
    }

    [NoClone] private readonly List<Puppet> _shown = new(NetSnapshot.MaxFighters);
    [NoClone] private readonly List<Puppet> _spare = new(NetSnapshot.MaxFighters);
    [NoClone] private readonly List<Component> _parts = new(64);

    /// <summary>Bodies on the island now.</summary>
    public int Count => _shown.Count;

    /// <summary>The body drawing the host's fighter <paramref name="key"/>, or null.</summary>
    public SceneObject? BodyOf(byte key)
    {
        for (int i = 0; i < _shown.Count; i++) if (_shown[i].Key == key) return _shown[i].Body;
        return null;
    }

    /// <summary>The skin of the body drawing fighter <paramref name="key"/>, or -1.</summary>
    public int SkinOf(byte key)
    {
        for (int i = 0; i < _shown.Count; i++) if (_shown[i].Key == key) return _shown[i].Skin;
        return -1;
    }

    // After the round was read in the input step, before the trails lay their points and the camera frames.
    /// <inheritdoc />
    protected override void Update() => PoseAll();

    /// <summary>Brings the bodies to the drawn round now (the per-frame step).</summary>
    public void PoseAll()
    {
        var round = Round;
        if (round == null) return;
        for (int i = 0; i < _shown.Count; i++) _shown[i].Used = false;
        for (int i = 0; i < round.FighterCount; i++)
        {
            ref readonly var pose = ref round.PoseAt(i);
            var puppet = Find(round.KeyAt(i), pose.Skin);
            if (puppet == null) continue;
            puppet.Used = true;
            Pose(puppet, pose);
        }
        // A fighter no longer sent (fallen in, taken out) leaves the island.
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var p = _shown[i];
            if (p.Used) continue;
            p.Body.SetActive(false);
            _shown.RemoveAt(i);
            _spare.Add(p);
        }
    }

    private Puppet? Find(byte key, int skin)
    {
        for (int i = 0; i < _shown.Count; i++)
        {
            var p = _shown[i];
            if (p.Key != key) continue;
            if (p.Skin == skin) return p;
            // Another skin under the same key (never from a sound host): a body of that skin instead.
            p.Body.SetActive(false);
            _shown.RemoveAt(i);
            _spare.Add(p);
            break;
        }
        var puppet = TakeSpare(skin) ?? Make(skin);
        if (puppet == null) return null;
        puppet.Key = key;
        puppet.Body.SetActive(true);
        _shown.Add(puppet);
        return puppet;
    }

    private Puppet? TakeSpare(int skin)
    {
        for (int i = 0; i < _spare.Count; i++)
        {
            if (_spare[i].Skin != skin) continue;
            var p = _spare[i];
            _spare.RemoveAt(i);
            return p;
        }
        return null;
    }

    // A body of the skin from its pool, made a puppet: everything that would move it, animate it, collide or
    // think switched off before it is first shown, and every part it can show ready to be switched by the host.
    private Puppet? Make(int skin)
    {
        var pools = GameManager.Instance?.GetUnitPool();
        if (pools == null || skin < 0 || skin >= pools.Count) return null;
        pools[skin].GetPoolObject(out var body);
        _parts.Clear();
        body.GetComponentsInChildren(_parts, true);
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i] is not MeshRenderer and not TrailRenderer) _parts[i].Enabled = false;
        _parts.Clear();
        var rig = new ReplayRig(body);
        // The weapons in the hand are all there; the shown bits pick the one the host's fighter holds.
        for (int i = 0; i < rig.RendererCount; i++) ShowChain(rig.Renderer(i).Owner, body);
        for (int i = 0; i < rig.TrailCount; i++)
        {
            ShowChain(rig.Trail(i).Owner, body);
            rig.Trail(i).Emitting = false;
        }
        rig.AnimatedNode(0);
        return new Puppet { Body = body, Rig = rig, Animator = body.GetComponent<Animator>(), Skin = skin };
    }

    private static void ShowChain(SceneObject part, SceneObject root)
    {
        for (var o = part; o != null && !ReferenceEquals(o, root); o = o.Parent)
            if (!o.ActiveSelf) o.SetActive(true);
    }

    private static void Pose(Puppet p, in NetFighterPose pose)
    {
        var node = p.Body.Node;
        node.Position = pose.Position;
        node.Rotation = pose.Rotation;
        node.LocalScale = new Vector3(pose.Scale);
        var rig = p.Rig;
        // The win's dance hops and squashes as well as turning, and the wire carries the parts' turns only: the
        // body dances it here with its own animator (a step out of time with the host's shows nothing).
        var animator = p.Animator;
        bool dancing = (pose.Flags & NetFighter.DanceBit) != 0 && animator != null;
        if (animator != null && animator.Enabled != dancing)
        {
            animator.Enabled = dancing;
            if (dancing) animator.Play(Fighters.PlayerCtrl.DanceState);
            // Back in its first state, posed at once, so no hop or squash is left on the parts.
            else animator.Advance(0f);
        }
        for (int k = 0; k < pose.AnimatedCount && !dancing; k++)
        {
            var part = rig.AnimatedNode(k);
            if (part == null) break;
            part.LocalRotation = pose.Animated[k];
        }
        // The wire carries the first 64 renderers and 16 trails; any past them keep their look.
        int renderers = Math.Min(rig.RendererCount, 64);
        for (int i = 0; i < renderers; i++)
        {
            bool on = (pose.Shown & (1UL << i)) != 0;
            var r = rig.Renderer(i);
            if (r.Enabled != on) r.Enabled = on;
        }
        int trails = Math.Min(rig.TrailCount, 16);
        for (int i = 0; i < trails; i++) rig.Trail(i).Emitting = (pose.Trails & (1 << i)) != 0;
    }
}
