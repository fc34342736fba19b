using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>Where and in which direction particles start, in the system's local frame.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball, flying outwards.</summary>
    Sphere,
    /// <summary>In the upper half of a ball (local +Y), flying outwards and up.</summary>
    Hemisphere,
    /// <summary>On a circle in the local xz plane, flying outwards.</summary>
    Ring,
    /// <summary>From a disc, flying within <see cref="ParticleSystem.ConeAngle"/> of local +Y.</summary>
    Cone,
}

/// <summary>How each particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A square facing the camera.</summary>
    Quad,
    /// <summary>A small tumbling cube (confetti, chunks).</summary>
    Cube,
    /// <summary>A four-pointed star facing the camera (sparkles).</summary>
    Star,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since birth.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Size at birth.</summary>
    public float StartSize;
    /// <summary>Spin angle in degrees.</summary>
    public float Rotation;
    /// <summary>Spin speed in degrees per second.</summary>
    public float Spin;
    /// <summary>Colour at birth.</summary>
    public Color Color;
    /// <summary>Spin axis for cubes.</summary>
    public Vector3 Axis;
}

/// <summary>
/// A burst (and optionally a stream) of particles simulated in world space on scaled time: each lives a random
/// time up to <see cref="StartLifetime"/>, starts at a random speed and size from the ranges, with one of the
/// <see cref="Colors"/>, falls by <see cref="GravityModifier"/> × 9.81, slows by <see cref="Drag"/>, shrinks
/// to <see cref="EndSizeFactor"/> and fades out. Pooled effects replay when their object is shown again
/// (<see cref="PlayOnEnable"/>). The burst leaves at the object's position of the frame's end, so a user may
/// place the effect after showing it. Buffers are fixed once made.
/// </summary>
public sealed class ParticleSystem : Component
{
    [NoClone] private Particle[]? _particles;
    [NoClone] private int _count;
    [NoClone] private bool _emitting;
    [NoClone] private bool _burstPending;
    [NoClone] private float _emitClock;
    [NoClone] private float _emitCarry;
    [NoClone] private uint _rng;
    [NoClone] private float _scale = 1f;
    [NoClone] internal int RenderSlot = -1;

    /// <summary>Longest life of a particle in seconds (the expiry of a pooled effect reads it).</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Shortest life as a fraction of <see cref="StartLifetime"/> (1: all live equally long).</summary>
    public float MinLifetimeFraction { get; set; } = 0.7f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Count { get; set; } = 20;

    /// <summary>Particles per second emitted after the burst while playing (0: burst only).</summary>
    public float RateOverTime { get; set; }

    /// <summary>Seconds the stream runs, unless <see cref="Loop"/>.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>True to stream until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Slowest start speed.</summary>
    public float StartSpeedMin { get; set; } = 2f;

    /// <summary>Fastest start speed.</summary>
    public float StartSpeedMax { get; set; } = 5f;

    /// <summary>Smallest start size.</summary>
    public float StartSizeMin { get; set; } = 0.15f;

    /// <summary>Largest start size.</summary>
    public float StartSizeMax { get; set; } = 0.3f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    /// <summary>True to fade alpha to 0 over the life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Start colours; each particle takes one at random.</summary>
    public Color[] Colors { get; set; } = { Color.White };

    /// <summary>Multiplier of the downward pull of 9.81 units/s².</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Largest spin speed in degrees per second.</summary>
    public float SpinSpeed { get; set; } = 180f;

    /// <summary>Where particles start.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the start shape.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>How particles look.</summary>
    public ParticleLook Look { get; set; } = ParticleLook.Quad;

    /// <summary>True to add light where the particles are (sparks, flashes); false to blend them as solid bits (confetti, drops).</summary>
    public bool Glow { get; set; } = true;

    /// <summary>
    /// True to scale the effect with its object (its lossy x scale when the burst leaves): start sizes, speeds, the
    /// start shape and gravity grow together, so a splash twice as big throws its drops twice as high.
    /// </summary>
    public bool ScaleWithObject { get; set; }

    /// <summary>World offset of the start shape from the object's position (not scaled).</summary>
    public Vector3 EmitOffset { get; set; }

    /// <summary>True to play each time the object is shown.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>True while emitting (the burst is pending or the stream runs).</summary>
    public bool IsPlaying => _emitting || _burstPending;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles => Math.Max(1, Math.Max(0, Count) + (int)MathF.Ceiling(MathF.Max(0f, RateOverTime) * MathF.Max(0f, StartLifetime)) + 1);

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles == null ? ReadOnlySpan<Particle>.Empty : _particles.AsSpan(0, _count);

    /// <summary>Starts a burst (emitted at the end of this frame) and the stream, if any.</summary>
    public void Play()
    {
        EnsureBuffer();
        _burstPending = true;
        _emitting = RateOverTime > 0f;
        _emitClock = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _burstPending = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    private void EnsureBuffer()
    {
        int need = MaxParticles;
        if (_particles == null || _particles.Length < need) _particles = new Particle[need];
        if (_rng == 0) _rng = (uint)(OwnerSeed() * 2654435761u) | 1u;
    }

    private int OwnerSeed()
    {
        try { return Owner.Id; } catch (InvalidOperationException) { return 7; }
    }

    /// <summary>
    /// Advances a system that is not shown by <paramref name="dt"/> seconds (a replay plays its effects at its own
    /// pace); a shown one is advanced by the render system and this does nothing.
    /// </summary>
    public void Step(float dt)
    {
        if (RenderSlot >= 0) return;
        Simulate(dt);
    }

    /// <summary>Advances by <paramref name="dt"/> scaled seconds: pending burst, stream, motion, expiry.</summary>
    internal void Simulate(float dt)
    {
        if (_particles == null) return;
        if (_burstPending)
        {
            _burstPending = false;
            _scale = ScaleWithObject ? Math.Clamp(Node.LossyScale.X, 0.01f, 100f) : 1f;
            var rot = Node.Rotation;
            var pos = Node.Position + EmitOffset;
            for (int i = 0; i < Count; i++) Emit(pos, rot);
        }
        if (_emitting && dt > 0f)
        {
            _emitClock += dt;
            _emitCarry += RateOverTime * dt;
            var rot = Node.Rotation;
            var pos = Node.Position + EmitOffset;
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(pos, rot); }
            if (!Loop && _emitClock >= Duration) _emitting = false;
        }
        if (dt <= 0f) return;
        float gravity = -9.81f * GravityModifier * _scale * dt;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity.Y += gravity;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Current size of a particle (start size shrinking towards <see cref="EndSizeFactor"/>).</summary>
    public float SizeOf(in Particle p)
    {
        float t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        return p.StartSize * (1f + (EndSizeFactor - 1f) * t);
    }

    /// <summary>Current colour of a particle (its start colour, fading out when <see cref="FadeOut"/>).</summary>
    public Color ColorOf(in Particle p)
    {
        if (!FadeOut) return p.Color;
        float t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        // Hold most of the alpha, then fade: reads better than a linear fade.
        float a = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        return p.Color.WithAlpha(p.Color.A * a);
    }

    private void Emit(Vector3 origin, Quaternion rotation)
    {
        if (_count >= _particles!.Length) return;
        Vector3 dir, offset;
        switch (Shape)
        {
            case ParticleShape.Hemisphere:
                dir = RandomUnit();
                if (dir.Y < 0) dir.Y = -dir.Y;
                offset = dir * ShapeRadius * Next01();
                break;
            case ParticleShape.Ring:
            {
                float a = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                offset = dir * ShapeRadius;
                break;
            }
            case ParticleShape.Cone:
            {
                float a = Next01() * MathF.Tau;
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f) * MathF.Sqrt(Next01());
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                dir = Vector3.Normalize(Vector3.UnitY + radial * spread);
                offset = radial * ShapeRadius * MathF.Sqrt(Next01());
                break;
            }
            default:
                dir = RandomUnit();
                offset = dir * ShapeRadius * Next01();
                break;
        }
        ref var p = ref _particles[_count++];
        p.Position = origin + Vector3.Transform(offset * _scale, rotation);
        p.Velocity = Vector3.Transform(dir, rotation) * (Range(StartSpeedMin, StartSpeedMax) * _scale);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime * Range(Math.Clamp(MinLifetimeFraction, 0f, 1f), 1f));
        p.StartSize = Range(StartSizeMin, StartSizeMax) * _scale;
        p.Rotation = Next01() * 360f;
        p.Spin = Range(-SpinSpeed, SpinSpeed);
        var colors = Colors;
        p.Color = colors is { Length: > 0 } ? colors[(int)(Next01() * colors.Length) % colors.Length] : Color.White;
        p.Axis = RandomUnit();
    }

    private float Range(float a, float b) => a + (b - a) * Next01();

    private float Next01()
    {
        // xorshift32: cheap, and keeps effects off the game's own random sequence.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>A pooled copy gets its buffer when it is cloned (at load time), not when it first plays.</summary>
    protected internal override void OnCloned(Component source, CloneMap map) => EnsureBuffer();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Scene.GetSystem<RenderSystem>().Add(this);
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Stop(clear: true);
        Scene.FindSystem<RenderSystem>()?.Remove(this);
    }
}
