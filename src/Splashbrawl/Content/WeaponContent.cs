using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The weapons: eight toy-like models built along +Y from the grip (origin) to the head, each with a trail at
/// its tip. The same models hang under every fighter's weapon holder (child k = weapon k) and, with a preview
/// camera as their last child, serve as the collection's display templates.
/// </summary>
public static class WeaponContent
{
    /// <summary>Name of the trail object at a weapon's tip.</summary>
    public const string TipName = "Tip";

    /// <summary>Name of the preview camera object, the last child of a display template.</summary>
    public const string PreviewCameraName = "PreviewCamera";

    /// <summary>How the preview camera of a display template looks at its weapon: pitch, yaw and roll in degrees.</summary>
    public const float PreviewPitch = 12f, PreviewYaw = -28f, PreviewRoll = -38f;

    /// <summary>Trail start width of a fighter of scale 1 (a kill sets it to half the new scale).</summary>
    public const float TrailWidth = 0.5f;

    /// <summary>One weapon's look: its name, its model and where its tip is.</summary>
    public sealed class Weapon
    {
        internal Weapon(string name, Mesh mesh, float length) { Name = name; Mesh = mesh; Length = length; }

        /// <summary>Object name of the weapon.</summary>
        public string Name { get; }

        /// <summary>The model, grip at the origin, pointing along +Y.</summary>
        public Mesh Mesh { get; }

        /// <summary>Distance from the grip to the tip.</summary>
        public float Length { get; }
    }

    private static readonly Color Wood = Color.FromHex(0xA86B3C);
    private static readonly Color DarkWood = Color.FromHex(0x6E4424);
    private static readonly Color Steel = Color.FromHex(0xC9D3DD);
    private static readonly Color DarkSteel = Color.FromHex(0x59636E);
    private static readonly Color Gold = Color.FromHex(0xF2C230);
    private static readonly Color Grip = Color.FromHex(0x3A2F5B);

    // The turns the weapons' parts use. Made here, not in CreateWeapons: ahead-of-time compiling cannot take the
    // framework's vector code inlined into a method, so a long method that made them would go to the JIT at the first load.
    private static readonly Quaternion Side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);    // y axis laid along x
    private static readonly Quaternion Facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);  // y axis laid along z (a flat disc faces sideways)
    private static readonly Quaternion Flip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
    private static readonly Quaternion SpikeRight = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

    /// <summary>The eight weapons in collection order: hammer, bat, sword, axe, club, pan, mallet, lollipop.</summary>
    public static IReadOnlyList<Weapon> CreateWeapons()
    {
        // Two coarser builds of every model for a match's distance: no round part of a weapon is much wider than
        // 0.65 of its length (the frying pan's).
        var list = Models(12, 2, 14);
        var mid = Models(8, 1, 8);
        var low = Models(6, 1, 6);
        for (int i = 0; i < list.Count; i++)
            list[i].Mesh.WithCoarser(mid[i].Mesh.WithCoarser(low[i].Mesh, Mesh.PixelsForSegments(6, 0.65f)), Mesh.PixelsForSegments(8, 0.65f));
        return list;
    }

    private static List<Weapon> Models(int segments, int rounding, int ballSegments)
    {
        var cyl = Mesh.CreateCylinder(0.5f, 1f, segments);
        var box = Mesh.CreateRoundedBox(Vector3.One, 0.12f, rounding);
        var sharp = Mesh.CreateBox(1f);
        var ball = Mesh.CreateSphere(0.5f, ballSegments, Math.Max(4, ballSegments * 4 / 7));
        var cone = Mesh.CreateCone(0.5f, 1f, segments);
        var up = Quaternion.Identity;
        var side = Side;
        var facing = Facing;

        MeshPart P(Mesh m, Vector3 at, Vector3 size, Color c, Quaternion? rot = null) => new(m, at, rot ?? up, size, c);
        MeshPart Stick(float r, float y0, float y1, Color c) => P(cyl, new(0, (y0 + y1) / 2f, 0), new(r * 2f, y1 - y0, r * 2f), c);

        var list = new List<Weapon>
        {
            new("Hammer", Mesh.Merge("Hammer",
                Stick(0.06f, -0.1f, 1.0f, Wood),
                P(box, new(0, 1.05f, 0), new(0.55f, 0.3f, 0.3f), DarkSteel),
                P(cyl, new(0.3f, 1.05f, 0), new(0.26f, 0.06f, 0.26f), Steel, side),
                P(cyl, new(-0.3f, 1.05f, 0), new(0.26f, 0.06f, 0.26f), Steel, side)), 1.2f),
            new("Bat", Mesh.Merge("Bat",
                Stick(0.055f, -0.1f, 0.45f, Grip),
                P(cyl, new(0, -0.12f, 0), new(0.16f, 0.05f, 0.16f), Grip),
                P(cone, new(0, 0.7f, 0), new(0.26f, 0.55f, 0.26f), Wood, Flip),
                Stick(0.12f, 0.7f, 1.25f, Wood),
                P(ball, new(0, 1.25f, 0), new(0.24f, 0.12f, 0.24f), Wood)), 1.3f),
            new("Sword", Mesh.Merge("Sword",
                Stick(0.05f, -0.1f, 0.22f, Grip),
                P(ball, new(0, -0.13f, 0), new(0.12f, 0.12f, 0.12f), Gold),
                P(box, new(0, 0.26f, 0), new(0.42f, 0.08f, 0.12f), Gold),
                P(sharp, new(0, 0.78f, 0), new(0.15f, 0.95f, 0.04f), Steel),
                P(cone, new(0, 1.33f, 0), new(0.15f, 0.16f, 0.04f), Steel)), 1.4f),
            new("Axe", Mesh.Merge("Axe",
                Stick(0.06f, -0.1f, 1.1f, Wood),
                P(box, new(0.2f, 0.92f, 0), new(0.34f, 0.42f, 0.08f), Steel),
                P(cyl, new(0.37f, 0.92f, 0), new(0.46f, 0.07f, 0.46f), Steel, facing),
                P(box, new(0, 0.92f, 0), new(0.16f, 0.22f, 0.16f), DarkSteel)), 1.15f),
            new("Club", Mesh.Merge("Club",
                Stick(0.07f, -0.1f, 0.55f, DarkWood),
                P(cone, new(0, 0.72f, 0), new(0.4f, 0.5f, 0.4f), Wood, Flip),
                P(ball, new(0, 1.02f, 0), new(0.44f, 0.44f, 0.44f), Wood),
                P(cone, new(0.22f, 1.05f, 0), new(0.1f, 0.16f, 0.1f), Color.FromHex(0xEDE3D1), SpikeRight),
                P(cone, new(-0.22f, 0.95f, 0), new(0.1f, 0.16f, 0.1f), Color.FromHex(0xEDE3D1), Side),
                P(cone, new(0, 1.1f, 0.22f), new(0.1f, 0.16f, 0.1f), Color.FromHex(0xEDE3D1), Facing),
                P(cone, new(0, 1.26f, 0), new(0.1f, 0.16f, 0.1f), Color.FromHex(0xEDE3D1))), 1.3f),
            new("FryingPan", Mesh.Merge("FryingPan",
                Stick(0.05f, -0.1f, 0.5f, Color.FromHex(0x2B2B2B)),
                P(cyl, new(0, 0.86f, 0), new(0.74f, 0.08f, 0.74f), Color.FromHex(0x3C3F44), facing),
                P(cyl, new(0, 0.86f, 0), new(0.62f, 0.1f, 0.62f), Color.FromHex(0x6A7078), facing)), 1.2f),
            new("Mallet", Mesh.Merge("Mallet",
                Stick(0.055f, -0.1f, 0.95f, Wood),
                P(cyl, new(0, 1.08f, 0), new(0.42f, 0.62f, 0.42f), Color.FromHex(0xE2473B), side),
                P(cyl, new(0.32f, 1.08f, 0), new(0.44f, 0.04f, 0.44f), Color.FromHex(0xF7E9D0), side),
                P(cyl, new(-0.32f, 1.08f, 0), new(0.44f, 0.04f, 0.44f), Color.FromHex(0xF7E9D0), side)), 1.3f),
            new("Lollipop", Mesh.Merge("Lollipop",
                Stick(0.045f, -0.1f, 0.8f, Color.FromHex(0xFAFAFA)),
                P(cyl, new(0, 1.06f, 0), new(0.62f, 0.1f, 0.62f), Color.FromHex(0xFF5FA2), facing),
                P(cyl, new(0, 1.06f, 0), new(0.42f, 0.12f, 0.42f), Color.FromHex(0xFFE45C), facing),
                P(cyl, new(0, 1.06f, 0), new(0.2f, 0.14f, 0.2f), Color.FromHex(0x5FD4FF), facing)), 1.35f),
        };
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
        trail.Time = 0.18f;
        trail.StartWidth = TrailWidth;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.85f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 0.04f;
        trail.Emitting = false;

        if (withPreviewCamera)
        {
            // A three-quarter view from the front, rolled so the weapon lies across the square picture.
            var centre = new Vector3(0f, weapon.Length * 0.5f, 0f);
            var turn = SceneNode.FromEuler(new Vector3(PreviewPitch, PreviewYaw, PreviewRoll));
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
