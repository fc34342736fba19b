using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The bold player markers of the options' marker setting, added beside the match's own marker on each of the
/// player's bodies: a ring at the feet, a light band between two dark edges, and a downward arrow over the head,
/// its light flat top ringed in dark as the match camera looks down on it. Light against dark reads on every stage colour and for every
/// kind of colour blindness; setting 2 uses white on a deep blue, which no kind of colour blindness confuses
/// with the island's greens, the water's blues or the computer fighters' colours.
/// </summary>
public static class MarkerContent
{
    /// <summary>Light and dark colours of the high-contrast marker.</summary>
    public static readonly Color HighContrastLight = Color.FromHex(0xFFE03D), HighContrastDark = Color.FromHex(0x101018);

    /// <summary>Light and dark colours of the colour-blind-safe marker.</summary>
    public static readonly Color ColourSafeLight = Color.FromHex(0xFFFFFF), ColourSafeDark = Color.FromHex(0x0050A0);

    /// <summary>
    /// The colour of party player <paramref name="number"/> (1–4) under marker setting <paramref name="style"/>:
    /// the party's own <paramref name="normal"/> colour, except with the colour-blind-safe setting, which gives
    /// four colours every kind of colour blindness tells apart (vermillion, sky blue, yellow, bluish green; the
    /// shapes still tell the players apart first).
    /// </summary>
    public static Color PartyColour(int style, int number, Color normal)
    {
        if (style != Services.GameOptions.MarkerColourSafe) return normal;
        return number switch
        {
            1 => Color.FromHex(0xD55E00),
            2 => Color.FromHex(0x56B4E9),
            3 => Color.FromHex(0xF0E442),
            4 => Color.FromHex(0x009E73),
            _ => normal,
        };
    }

    private static class Art
    {
        public static readonly Mesh Band = Mesh.CreateRingLevels(0.64f, 0.86f, 0.06f, 40, 28, 20, 14);
        public static readonly Mesh Edge = Mesh.CreateRingLevels(0.52f, 0.98f, 0.04f, 40, 28, 20, 14);
        public static readonly Mesh Head = Mesh.WithLevels(s => Flipped(Mesh.CreateCone(0.42f, 0.95f, s)), s => Mesh.PixelsForSegments(s), 24, 16, 12);
        public static readonly Mesh Rim = Mesh.CreateRingLevels(0.38f, 0.52f, 0.08f, 32, 24, 16, 12);
        public static readonly Material Light1 = Unlit(HighContrastLight, "MarkLight1");
        public static readonly Material Dark1 = Unlit(HighContrastDark, "MarkDark1");
        public static readonly Material Light2 = Unlit(ColourSafeLight, "MarkLight2");
        public static readonly Material Dark2 = Unlit(ColourSafeDark, "MarkDark2");

        // Tip down: the cone turned over about x.
        private static Mesh Flipped(Mesh m)
            => Mesh.Merge("ArrowHead", new MeshPart(m, Matrix4x4.CreateRotationX(MathF.PI), Color.White));
    }

    /// <summary>Adds the bold markers to every body under the linker (the match's own marker stays as built).</summary>
    public static void Build(SceneObject linker)
    {
        for (int i = 0; i < linker.ChildCount; i++) AddTo(linker.GetChild(i));
    }

    /// <summary>
    /// Adds the bold markers and their switch to one fighter body; the match's own marker, if the body has one,
    /// is the "PlayerMark" under its ground marker. Party mode can mark each player's body this way.
    /// </summary>
    public static PlayerMarkCtrl AddTo(SceneObject body)
    {
        var existing = body.GetComponent<PlayerMarkCtrl>();
        if (existing != null) return existing;
        var ground = body.FindChild("Ground") ?? body;
        var ctrl = body.AddComponent<PlayerMarkCtrl>();
        ctrl.Standard = ground.FindChild("PlayerMark");
        ctrl.Light1 = Art.Light1;
        ctrl.Dark1 = Art.Dark1;
        ctrl.Light2 = Art.Light2;
        ctrl.Dark2 = Art.Dark2;

        var ring = ground.CreateChild("PlayerMarkBold", new Vector3(0f, 0.05f, 0f));
        ring.Layer = body.Layer;
        var edge = Part(ring, "Edge", Art.Edge, ctrl.Dark1, Vector3.Zero);
        var band = Part(ring, "Band", Art.Band, ctrl.Light1, new Vector3(0f, 0.02f, 0f));

        var arrow = ground.CreateChild("PlayerMarkArrow", new Vector3(0f, ctrl.ArrowHeight, 0f));
        arrow.Layer = body.Layer;
        var head = Part(arrow, "Head", Art.Head, ctrl.Light1, Vector3.Zero);
        // Just under the head's flat top, which the match camera looks down on: a dark rim round a light face.
        var rim = Part(arrow, "Rim", Art.Rim, ctrl.Dark1, new Vector3(0f, 0.44f, 0f));

        ctrl.Ring = ring;
        ctrl.Arrow = arrow;
        ctrl.Light = new[] { band, head };
        ctrl.Dark = new[] { edge, rim };
        ring.SetActive(false);
        arrow.SetActive(false);
        return ctrl;
    }

    private static Material Unlit(Color c, string name) => new(c, name) { Lit = false };

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = parent.CreateChild(name, at);
        o.Layer = parent.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
