using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The weapons: toy-like models built along +Y from the grip (origin) to the head, each with a trail at its tip,
/// one record each in <see cref="Table"/>. The same models hang under every fighter's weapon holder in table
/// order (child k = weapon k, the index the save stores) and, with a preview camera as their last child, serve as
/// the collection's display templates, one card each. A new weapon is one more record.
/// </summary>
public static class WeaponContent
{
    /// <summary>Name of the trail object at a weapon's tip.</summary>
    public const string TipName = "Tip";

    /// <summary>Name of the preview camera object, the last child of a display template.</summary>
    public const string PreviewCameraName = "PreviewCamera";

    /// <summary>
    /// One weapon: its object name, the distance from the grip to the tip, the parts of its model (from a kit of
    /// round and square pieces at one level of detail), its trail and how its card's camera looks at it.
    /// </summary>
    public sealed record Kind(string Name, float Length, Func<Kit, MeshPart[]> Parts)
    {
        /// <summary>Seconds a point of the trail lasts.</summary>
        public float TrailTime { get; init; } = 0.18f;

        /// <summary>Trail start width of a fighter of scale 1 (a kill sets it to half the new scale).</summary>
        public float TrailWidth { get; init; } = 0.5f;

        /// <summary>How the card's camera looks at the weapon: pitch, yaw and roll in degrees.</summary>
        public Vector3 CardAngle { get; init; } = new(12f, -28f, -38f);
    }

    /// <summary>One weapon's look as built: its record and its model.</summary>
    public sealed class Weapon
    {
        internal Weapon(Kind kind, Mesh mesh) { Kind = kind; Mesh = mesh; }

        /// <summary>The weapon's record.</summary>
        public Kind Kind { get; }

        /// <summary>Object name of the weapon.</summary>
        public string Name => Kind.Name;

        /// <summary>The model, grip at the origin, pointing along +Y.</summary>
        public Mesh Mesh { get; }

        /// <summary>Distance from the grip to the tip.</summary>
        public float Length => Kind.Length;
    }

    /// <summary>The pieces a weapon's model is made of, at one level of detail.</summary>
    public sealed class Kit
    {
        private readonly Mesh _cyl, _box, _sharp, _ball, _cone;

        internal Kit(int segments, int rounding, int ballSegments)
        {
            _cyl = Mesh.CreateCylinder(0.5f, 1f, segments);
            _box = Mesh.CreateRoundedBox(Vector3.One, 0.12f, rounding);
            _sharp = Mesh.CreateBox(1f);
            _ball = Mesh.CreateSphere(0.5f, ballSegments, Math.Max(4, ballSegments * 4 / 7));
            _cone = Mesh.CreateCone(0.5f, 1f, segments);
        }

        /// <summary>A cylinder of diameter and height 1 scaled to <paramref name="size"/> at <paramref name="at"/>.</summary>
        public MeshPart Cyl(Vector3 at, Vector3 size, Color c, Quaternion? rot = null) => P(_cyl, at, size, c, rot);

        /// <summary>A rounded box.</summary>
        public MeshPart Box(Vector3 at, Vector3 size, Color c, Quaternion? rot = null) => P(_box, at, size, c, rot);

        /// <summary>A box with sharp edges.</summary>
        public MeshPart Sharp(Vector3 at, Vector3 size, Color c, Quaternion? rot = null) => P(_sharp, at, size, c, rot);

        /// <summary>A ball.</summary>
        public MeshPart Ball(Vector3 at, Vector3 size, Color c, Quaternion? rot = null) => P(_ball, at, size, c, rot);

        /// <summary>A cone, its tip up.</summary>
        public MeshPart Cone(Vector3 at, Vector3 size, Color c, Quaternion? rot = null) => P(_cone, at, size, c, rot);

        /// <summary>A round stick of radius <paramref name="r"/> along Y from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
        public MeshPart Stick(float r, float y0, float y1, Color c) => P(_cyl, new(0, (y0 + y1) / 2f, 0), new(r * 2f, y1 - y0, r * 2f), c, null);

        private static MeshPart P(Mesh m, Vector3 at, Vector3 size, Color c, Quaternion? rot) => new(m, at, rot ?? Quaternion.Identity, size, c);
    }

    private static readonly Color Wood = Color.FromHex(0xA86B3C);
    private static readonly Color DarkWood = Color.FromHex(0x6E4424);
    private static readonly Color Steel = Color.FromHex(0xC9D3DD);
    private static readonly Color DarkSteel = Color.FromHex(0x59636E);
    private static readonly Color Gold = Color.FromHex(0xF2C230);
    private static readonly Color Grip = Color.FromHex(0x3A2F5B);
    private static readonly Color Bone = Color.FromHex(0xEDE3D1);

    // The turns the weapons' parts use. Made here, not in the models: ahead-of-time compiling cannot take the
    // framework's vector code inlined into a method, so a long method that made them would go to the JIT at the first load.
    private static readonly Quaternion Side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);    // y axis laid along x
    private static readonly Quaternion Facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);  // y axis laid along z (a flat disc faces sideways)
    private static readonly Quaternion Flip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
    private static readonly Quaternion SpikeRight = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

    /// <summary>Every weapon in collection order: hammer, bat, sword, axe, club, pan, mallet, lollipop.</summary>
    public static readonly IReadOnlyList<Kind> Table = new Kind[]
    {
        new("Hammer", 1.2f, k => new[]
        {
            k.Stick(0.06f, -0.1f, 1.0f, Wood),
            k.Box(new(0, 1.05f, 0), new(0.55f, 0.3f, 0.3f), DarkSteel),
            k.Cyl(new(0.3f, 1.05f, 0), new(0.26f, 0.06f, 0.26f), Steel, Side),
            k.Cyl(new(-0.3f, 1.05f, 0), new(0.26f, 0.06f, 0.26f), Steel, Side),
        }),
        new("Bat", 1.3f, k => new[]
        {
            k.Stick(0.055f, -0.1f, 0.45f, Grip),
            k.Cyl(new(0, -0.12f, 0), new(0.16f, 0.05f, 0.16f), Grip),
            k.Cone(new(0, 0.7f, 0), new(0.26f, 0.55f, 0.26f), Wood, Flip),
            k.Stick(0.12f, 0.7f, 1.25f, Wood),
            k.Ball(new(0, 1.25f, 0), new(0.24f, 0.12f, 0.24f), Wood),
        }),
        new("Sword", 1.4f, k => new[]
        {
            k.Stick(0.05f, -0.1f, 0.22f, Grip),
            k.Ball(new(0, -0.13f, 0), new(0.12f, 0.12f, 0.12f), Gold),
            k.Box(new(0, 0.26f, 0), new(0.42f, 0.08f, 0.12f), Gold),
            k.Sharp(new(0, 0.78f, 0), new(0.15f, 0.95f, 0.04f), Steel),
            k.Cone(new(0, 1.33f, 0), new(0.15f, 0.16f, 0.04f), Steel),
        }),
        new("Axe", 1.15f, k => new[]
        {
            k.Stick(0.06f, -0.1f, 1.1f, Wood),
            k.Box(new(0.2f, 0.92f, 0), new(0.34f, 0.42f, 0.08f), Steel),
            k.Cyl(new(0.37f, 0.92f, 0), new(0.46f, 0.07f, 0.46f), Steel, Facing),
            k.Box(new(0, 0.92f, 0), new(0.16f, 0.22f, 0.16f), DarkSteel),
        }),
        new("Club", 1.3f, k => new[]
        {
            k.Stick(0.07f, -0.1f, 0.55f, DarkWood),
            k.Cone(new(0, 0.72f, 0), new(0.4f, 0.5f, 0.4f), Wood, Flip),
            k.Ball(new(0, 1.02f, 0), new(0.44f, 0.44f, 0.44f), Wood),
            k.Cone(new(0.22f, 1.05f, 0), new(0.1f, 0.16f, 0.1f), Bone, SpikeRight),
            k.Cone(new(-0.22f, 0.95f, 0), new(0.1f, 0.16f, 0.1f), Bone, Side),
            k.Cone(new(0, 1.1f, 0.22f), new(0.1f, 0.16f, 0.1f), Bone, Facing),
            k.Cone(new(0, 1.26f, 0), new(0.1f, 0.16f, 0.1f), Bone),
        }),
        new("FryingPan", 1.2f, k => new[]
        {
            k.Stick(0.05f, -0.1f, 0.5f, Color.FromHex(0x2B2B2B)),
            k.Cyl(new(0, 0.86f, 0), new(0.74f, 0.08f, 0.74f), Color.FromHex(0x3C3F44), Facing),
            k.Cyl(new(0, 0.86f, 0), new(0.62f, 0.1f, 0.62f), Color.FromHex(0x6A7078), Facing),
        }),
        new("Mallet", 1.3f, k => new[]
        {
            k.Stick(0.055f, -0.1f, 0.95f, Wood),
            k.Cyl(new(0, 1.08f, 0), new(0.42f, 0.62f, 0.42f), Color.FromHex(0xE2473B), Side),
            k.Cyl(new(0.32f, 1.08f, 0), new(0.44f, 0.04f, 0.44f), Color.FromHex(0xF7E9D0), Side),
            k.Cyl(new(-0.32f, 1.08f, 0), new(0.44f, 0.04f, 0.44f), Color.FromHex(0xF7E9D0), Side),
        }),
        new("Lollipop", 1.35f, k => new[]
        {
            k.Stick(0.045f, -0.1f, 0.8f, Color.FromHex(0xFAFAFA)),
            k.Cyl(new(0, 1.06f, 0), new(0.62f, 0.1f, 0.62f), Color.FromHex(0xFF5FA2), Facing),
            k.Cyl(new(0, 1.06f, 0), new(0.42f, 0.12f, 0.42f), Color.FromHex(0xFFE45C), Facing),
            k.Cyl(new(0, 1.06f, 0), new(0.2f, 0.14f, 0.2f), Color.FromHex(0x5FD4FF), Facing),
        }),
    };

    /// <summary>Every weapon of <see cref="Table"/> built, in table order.</summary>
    public static IReadOnlyList<Weapon> CreateWeapons()
    {
        // Two coarser builds of every model for a match's distance: no round part of a weapon is much wider than
        // 0.65 of its length (the frying pan's).
        var list = Models(new Kit(12, 2, 14));
        var mid = Models(new Kit(8, 1, 8));
        var low = Models(new Kit(6, 1, 6));
        for (int i = 0; i < list.Count; i++)
            list[i].Mesh.WithCoarser(mid[i].Mesh.WithCoarser(low[i].Mesh, Mesh.PixelsForSegments(6, 0.65f)), Mesh.PixelsForSegments(8, 0.65f));
        return list;
    }

    private static List<Weapon> Models(Kit kit)
    {
        var list = new List<Weapon>(Table.Count);
        foreach (var kind in Table) list.Add(new Weapon(kind, Mesh.Merge(kind.Name, kind.Parts(kit))));
        return list;
    }

    /// <summary>A weapon's name as players read it: "FryingPan" becomes "Frying Pan".</summary>
    public static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Builds the object of one weapon under <paramref name="parent"/>: the model and the tip with its trail,
    /// plus, for a display template, an inactive preview camera as the last child.
    /// </summary>
    public static SceneObject BuildWeapon(SceneObject parent, Weapon weapon, Material material, bool withPreviewCamera)
    {
        var root = parent.CreateChild(weapon.Name);
        root.Layer = parent.Layer;
        var model = root.CreateChild("Model");
        model.Layer = parent.Layer;
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = weapon.Mesh;
        r.SharedMaterial = material;

        var tip = root.CreateChild(TipName, new Vector3(0f, weapon.Length, 0f));
        tip.Layer = Layers.Effect;
        var trail = tip.AddComponent<TrailRenderer>();
        trail.Time = weapon.Kind.TrailTime;
        trail.StartWidth = weapon.Kind.TrailWidth;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.85f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 0.04f;
        trail.Emitting = false;

        if (withPreviewCamera)
        {
            // A three-quarter view from the front, rolled so the weapon lies across the square picture.
            var centre = new Vector3(0f, weapon.Length * 0.5f, 0f);
            var turn = SceneNode.FromEuler(weapon.Kind.CardAngle);
            var camObj = root.CreateChild(PreviewCameraName, centre - Vector3.Transform(Vector3.UnitZ, turn) * 4f);
            camObj.Node.LocalRotation = turn;
            var cam = camObj.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 0.78f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            cam.CullingMask = Layers.Mask(Layers.UI);
            cam.NearClipPlane = 0.1f;
            cam.FarClipPlane = 20f;
            camObj.SetActive(false);
        }
        return root;
    }
}
