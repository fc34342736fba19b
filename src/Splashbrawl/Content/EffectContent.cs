using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The pooled effects, in <see cref="eResource"/> order: the hit burst, the water splash and the six
/// celebration confetti bursts. Each carries a <see cref="ParticleKiller"/> of its kind.
/// </summary>
public static class EffectContent
{
    /// <summary>Builds the effect templates and hands them to the match manager.</summary>
    public static void Build(GameSceneParts parts)
    {
        var t = parts.Templates;
        var list = new SceneObject[8];
        list[(int)eResource.Hit] = Hit(t);
        list[(int)eResource.Water] = Splash(t);
        for (int i = 0; i < SceneLook.Confetti.Length; i++)
        {
            var kind = eResource.HappyBlue + i;
            list[(int)kind] = Confetti(t, kind, SceneLook.Confetti[i]);
        }
        parts.Manager.ResourceObj = list;
    }

    private static SceneObject Root(SceneObject templates, eResource kind)
    {
        var fx = templates.CreateChild("FX_" + kind);
        fx.Layer = Layers.Effect;
        fx.AddComponent<ParticleKiller>().type = kind;
        return fx;
    }

    private static ParticleSystem Child(SceneObject root, string name, Vector3 local = default)
    {
        var o = root.CreateChild(name, local);
        o.Layer = Layers.Effect;
        return o.AddComponent<ParticleSystem>();
    }

    // Bright sparks flying out, a white star flash at the centre and a fast ring: about half a second. Painted
    // over (not added to) what is behind, so they stay bright on a sunny island as much as over the water.
    private static SceneObject Hit(SceneObject templates)
    {
        var fx = Root(templates, eResource.Hit);
        // The effect is placed at the victim's feet; the burst belongs at the height of the blow, in front of the
        // body rather than hidden under it.
        var contact = new Vector3(0f, 1.1f, 0f);
        var sparks = Child(fx, "Sparks", contact);
        sparks.StartLifetime = 0.45f;
        sparks.MinLifetimeFraction = 0.55f;
        sparks.Count = 22;
        sparks.StartSpeedMin = 6f;
        sparks.StartSpeedMax = 12f;
        sparks.Drag = 4f;
        sparks.StartSizeMin = 0.3f;
        sparks.StartSizeMax = 0.55f;
        sparks.EndSizeFactor = 0.1f;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.15f;
        sparks.Look = ParticleLook.Star;
        sparks.Glow = false;
        sparks.Colors = new[] { Color.FromHex(0xFFFFFF), Color.FromHex(0xFFE14D), Color.FromHex(0xFFB020), Color.FromHex(0xFF7A1A) };

        var flash = Child(fx, "Flash", contact);
        flash.StartLifetime = 0.22f;
        flash.MinLifetimeFraction = 1f;
        flash.Count = 2;
        flash.StartSpeedMin = flash.StartSpeedMax = 0f;
        flash.StartSizeMin = 1.9f;
        flash.StartSizeMax = 2.3f;
        flash.EndSizeFactor = 0.35f;
        flash.SpinSpeed = 240f;
        flash.Look = ParticleLook.Star;
        flash.Glow = false;
        flash.Colors = new[] { Color.White, Color.FromHex(0xFFF2A8) };

        // A soft glow under the flash lights up the water around a hit near the edge.
        var glow = Child(fx, "Glow", contact);
        glow.StartLifetime = 0.25f;
        glow.MinLifetimeFraction = 1f;
        glow.Count = 1;
        glow.StartSpeedMin = glow.StartSpeedMax = 0f;
        glow.StartSizeMin = glow.StartSizeMax = 2.6f;
        glow.EndSizeFactor = 0.5f;
        glow.Look = ParticleLook.Quad;
        glow.Glow = true;
        glow.Colors = new[] { new Color(1f, 0.85f, 0.4f, 0.6f) };

        var ring = Child(fx, "Ring", contact);
        ring.StartLifetime = 0.3f;
        ring.MinLifetimeFraction = 0.9f;
        ring.Count = 18;
        ring.StartSpeedMin = 6f;
        ring.StartSpeedMax = 7f;
        ring.Drag = 3f;
        ring.StartSizeMin = ring.StartSizeMax = 0.24f;
        ring.Shape = ParticleShape.Ring;
        ring.ShapeRadius = 0.3f;
        ring.Look = ParticleLook.Quad;
        ring.Glow = false;
        ring.Colors = new[] { Color.White, Color.FromHex(0xFFE066) };

        // Reduced flashes: the star flash and the glow burn faint; the sparks and the ring still mark the hit.
        var calm = fx.AddComponent<CalmEffect>();
        calm.Dim = new[] { flash, glow };
        return fx;
    }

    /// <summary>Names of the splash's parts.</summary>
    public const string SplashPlume = "Plume", SplashDroplets = "Droplets", SplashRing = "Ring", SplashFoam = "Foam";

    // A ring-out, the game's big moment, read from the match camera: a white plume shooting about 2 units up,
    // droplets arcing out and falling back, a crown ring spreading on the water and foam that lingers and fades,
    // all within 1.15 s. Every part scales with the object, which the water sizes to the fighter that fell in.
    private static SceneObject Splash(SceneObject templates)
    {
        var fx = Root(templates, eResource.Water);
        // The effect is placed where the fighter sank; its pieces start up at the surface.
        var surface = new Vector3(0f, StageContent.WaterLevel - StageContent.WaterTriggerTop, 0f);
        var white = new[] { Color.White, Color.FromHex(0xF2FCFF), Color.FromHex(0xDDF6FF) };

        var plume = SplashPart(fx, SplashPlume, surface);
        plume.StartLifetime = 0.95f;
        plume.MinLifetimeFraction = 0.75f;
        plume.Count = 44;
        plume.StartSpeedMin = 2.4f;
        plume.StartSpeedMax = 7.4f;
        plume.GravityModifier = 1.4f; // 7.4² / (2 × 13.7): the fastest reach 2 units
        plume.StartSizeMin = 0.22f;
        plume.StartSizeMax = 0.46f;
        plume.EndSizeFactor = 0.5f;
        plume.Shape = ParticleShape.Cone;
        plume.ConeAngle = 6f;
        plume.ShapeRadius = 0.2f;
        plume.Colors = new[] { Color.White, Color.FromHex(0xE4F7FF), Color.FromHex(0xB5E6FF), Color.FromHex(0x8AD6FF) };

        var drops = SplashPart(fx, SplashDroplets, surface);
        drops.StartLifetime = 1.15f;
        drops.MinLifetimeFraction = 0.7f;
        drops.Count = 44;
        drops.StartSpeedMin = 4f;
        drops.StartSpeedMax = 7.5f;
        drops.GravityModifier = 1.5f;
        drops.StartSizeMin = 0.16f;
        drops.StartSizeMax = 0.34f;
        drops.EndSizeFactor = 0.6f;
        drops.Shape = ParticleShape.Cone;
        drops.ConeAngle = 55f;
        drops.ShapeRadius = 0.5f;
        drops.Colors = new[] { Color.White, Color.FromHex(0xBFEFFF), Color.FromHex(0x8FDBFF), Color.FromHex(0x4FB8F2) };

        var ring = SplashPart(fx, SplashRing, surface + new Vector3(0f, 0.05f, 0f));
        ring.StartLifetime = 1.0f;
        ring.MinLifetimeFraction = 0.9f;
        ring.Count = 40;
        ring.StartSpeedMin = 2.6f;
        ring.StartSpeedMax = 3.0f;
        ring.Drag = 1.6f;
        ring.StartSizeMin = 0.3f;
        ring.StartSizeMax = 0.42f;
        ring.EndSizeFactor = 1.5f;
        ring.Shape = ParticleShape.Ring;
        ring.ShapeRadius = 0.6f;
        ring.Colors = new[] { new Color(1f, 1f, 1f, 0.9f), new Color(0.8f, 0.94f, 1f, 0.85f) };

        // Foam gathers as the plume falls back (streamed rather than burst, so the first moment is all plume).
        var foam = SplashPart(fx, SplashFoam, surface + new Vector3(0f, 0.02f, 0f));
        foam.StartLifetime = 0.7f;
        foam.MinLifetimeFraction = 0.75f;
        foam.Count = 0;
        foam.RateOverTime = 24f;
        foam.Duration = 0.45f;
        foam.StartSpeedMin = 0.4f;
        foam.StartSpeedMax = 1.2f;
        foam.Drag = 1.5f;
        foam.StartSizeMin = 0.6f;
        foam.StartSizeMax = 1.0f;
        foam.EndSizeFactor = 1.6f;
        foam.SpinSpeed = 30f;
        foam.Shape = ParticleShape.Ring;
        foam.ShapeRadius = 0.5f;
        foam.Colors = new[] { new Color(1f, 1f, 1f, 0.5f), new Color(0.85f, 0.96f, 1f, 0.45f) };
        return fx;
    }

    private static ParticleSystem SplashPart(SceneObject fx, string name, Vector3 offset)
    {
        var ps = Child(fx, name);
        ps.EmitOffset = offset;
        ps.ScaleWithObject = true;
        ps.Look = ParticleLook.Quad;
        ps.Glow = false;
        return ps;
    }

    // Paper slips shot upwards in the scheme's colours that flutter back down, with a few sparkles: about two seconds.
    private static SceneObject Confetti(SceneObject templates, eResource kind, Color[] colors)
    {
        var fx = Root(templates, kind);
        var bits = fx.AddComponent<ParticleSystem>();
        bits.StartLifetime = 2.3f;
        bits.MinLifetimeFraction = 0.65f;
        bits.Count = 70;
        bits.StartSpeedMin = 5f;
        bits.StartSpeedMax = 10f;
        bits.GravityModifier = 0.4f;
        bits.Drag = 1.8f;
        bits.StartSizeMin = 0.2f;
        bits.StartSizeMax = 0.32f;
        bits.EndSizeFactor = 0.85f;
        bits.SpinSpeed = 620f;
        bits.Shape = ParticleShape.Cone;
        bits.ConeAngle = 60f;
        bits.ShapeRadius = 0.4f;
        bits.Look = ParticleLook.Cube;
        bits.Glow = false;
        bits.Colors = colors;

        var sparkle = Child(fx, "Sparkle", new Vector3(0f, 1.2f, 0f));
        sparkle.StartLifetime = 1.2f;
        sparkle.Count = 14;
        sparkle.StartSpeedMin = 2f;
        sparkle.StartSpeedMax = 5f;
        sparkle.Drag = 1.5f;
        sparkle.StartSizeMin = 0.25f;
        sparkle.StartSizeMax = 0.45f;
        sparkle.Shape = ParticleShape.Sphere;
        sparkle.ShapeRadius = 0.6f;
        sparkle.Look = ParticleLook.Star;
        sparkle.Glow = true;
        sparkle.Colors = new[] { Color.White, colors[0] };

        // Reduced flashes: half the confetti, and the sparkles glint faintly.
        var calm = fx.AddComponent<CalmEffect>();
        calm.Halve = new[] { bits, sparkle };
        calm.Dim = new[] { sparkle };
        return fx;
    }
}
