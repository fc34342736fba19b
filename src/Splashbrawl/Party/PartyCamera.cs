using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Party;

/// <summary>
/// The party's one camera. It sits on the rig that carries the match camera (the camera keeps its pitch and
/// its own local offset, which the hit shake moves), looks along +Z, and glides and widens to frame every
/// living human with a margin, between a closest distance and a farthest one that shows the whole largest
/// layout in the window's shape. It may show less sea; it never shows less of a player: whenever the glide
/// would leave one outside the picture it backs off at once.
/// </summary>
public sealed class PartyCamera : Behaviour
{
    /// <summary>Glide rate towards the framing, per second.</summary>
    public const float GlideRate = 3f;

    /// <summary>Margin of the framing aimed at, as a fraction of the half-picture.</summary>
    public const float FrameMargin = 0.14f;

    /// <summary>Margin nothing may cross.</summary>
    public const float HardMargin = 0.03f;

    /// <summary>Units around each fighter the hard limit adds (the shake and the drawn pose's blend between physics steps).</summary>
    public const float HardPad = 0.8f;

    /// <summary>The match camera, a child of this object.</summary>
    public Camera? View;

    /// <summary>The closest distance from the focus.</summary>
    public float Closest = 14f;

    /// <summary>Radius of the largest layout (the farthest distance shows all of it).</summary>
    public float LayoutRadius = 12f;

    [NoClone] private readonly List<PlayerCtrl> _tracked = new(4);
    [NoClone] private Vector3 _focus;
    [NoClone] private float _distance;
    [NoClone] private bool _placed;
    [NoClone] private readonly Vector3[] _points = new Vector3[PartyRules.MaxPlayers * PartyFraming.PointsPerFighter];
    [NoClone] private readonly Vector3[] _layout = new Vector3[32];

    /// <summary>The ground point looked at.</summary>
    public Vector3 Focus => _focus;

    /// <summary>Distance from the focus this frame.</summary>
    public float Distance => _distance;

    /// <summary>The camera's pitch in degrees (read from the match camera as built).</summary>
    public float Pitch => View != null ? View.Node.LocalEulerAngles.X : 55f;

    /// <summary>Follows <paramref name="fighter"/> while it is alive.</summary>
    public void Track(PlayerCtrl fighter)
    {
        if (!_tracked.Contains(fighter)) _tracked.Add(fighter);
    }

    /// <summary>The farthest distance for the window's shape: the whole largest layout in view.</summary>
    public float Farthest => FarthestPlacement.Distance;

    /// <summary>The placement that shows the whole largest layout in the window's shape.</summary>
    public PartyFraming.Placement FarthestPlacement
    {
        get
        {
            int n = PartyFraming.LayoutPoints(_layout, LayoutRadius);
            return PartyFraming.Fit(_layout.AsSpan(0, n), Pitch, Fov, Aspect, FrameMargin * 0.5f);
        }
    }

    private float Fov => View?.FieldOfView ?? 60f;

    private float Aspect => Host.ScreenHeight > 0 ? Host.ScreenWidth / Host.ScreenHeight : 16f / 9f;

    /// <summary>Jumps straight to the framing (the round's first frame).</summary>
    public void Snap()
    {
        _placed = false;
        Frame(0f);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Frame(Time.DeltaTime);

    private void Frame(float dt)
    {
        float pitch = Pitch, fov = Fov, aspect = Aspect;
        float far = Farthest;
        float near = MathF.Min(Closest, far);

        int n = Gather(0f);
        Vector3 focus;
        float distance;
        if (n == 0)
        {
            if (_placed) return;
            // Nobody to frame: the whole island.
            focus = Vector3.Zero;
            distance = far;
        }
        else
        {
            var fit = PartyFraming.Fit(_points.AsSpan(0, n), pitch, fov, aspect, FrameMargin);
            focus = fit.Focus;
            distance = Math.Clamp(fit.Distance, near, far);
            // Held back at the closest distance: the players in the middle of the picture, not where the tight fit put them.
            if (distance > fit.Distance) focus = PartyFraming.CentreAt(_points.AsSpan(0, n), distance, pitch, focus);
        }

        if (!_placed)
        {
            _focus = focus;
            _distance = distance;
            _placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-GlideRate * dt);
            _focus = Vector3.Lerp(_focus, focus, k);
            _distance += (distance - _distance) * k;
        }

        // Never less of a player: back off along the view as far as the hard limit asks, past the farthest if need be.
        n = Gather(HardPad);
        if (n > 0)
        {
            float need = PartyFraming.DistanceToContain(_points.AsSpan(0, n), _focus, pitch, fov, aspect, HardMargin);
            if (_distance < need) _distance = need;
        }
        Node.Position = PartyFraming.Position(new PartyFraming.Placement(_focus, _distance), pitch);
    }

    /// <summary>On a joined machine: the round drawn from the host's snapshots, whose living players are framed in place of tracked fighters.</summary>
    [NoClone] public Online.OnlineRound? Drawn;

    private int Gather(float pad)
    {
        if (Drawn != null) return Drawn.FramePoints(_points, pad);
        int n = 0;
        for (int i = 0; i < _tracked.Count && n + PartyFraming.PointsPerFighter <= _points.Length; i++)
        {
            var f = _tracked[i];
            if (f == null || !f.Exists || f.IsDie() || !f.Owner.ActiveInHierarchy) continue;
            var node = f.Node;
            n += PartyFraming.FighterPoints(_points.AsSpan(n), node.Position, node.LocalScale.Y, pad);
        }
        return n;
    }
}
