using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The fighters: eight chunky toy skins about 2 units tall, each a skeleton of separate parts (hips, torso,
/// big head with eyes, arms, legs) in its own colours with one accessory, a weapon holder in the right hand
/// carrying every weapon, a box collider and a rigid body. Builds the computer fighters' templates, the
/// player's bodies under the linker object, the weapon display templates, and puts a spawn behaviour on every
/// spawn point of the stage layouts.
/// </summary>
public static class FighterContent
{
    /// <summary>Name of the object whose children are the player's bodies (child i = skin i).</summary>
    public const string PlayerLinkerName = "PlayerLinker";

    /// <summary>Name of the weapon holder under "ArmR".</summary>
    public const string HolderName = "WeaponHolder";

    /// <summary>Tag every fighter body carries (the hitbox hits only these).</summary>
    public const string FighterTag = "Player";

    /// <summary>Size of a body's box collider.</summary>
    public static readonly Vector3 BodySize = new(1f, 2f, 1f);

    /// <summary>
    /// Height the skin cards frame their previews at: the still (2 units high, centred half a unit higher) shows
    /// head and shoulders, the live picture (3 units high) the whole fighter with room for the dance's hop.
    /// </summary>
    public const float PreviewFrameHeight = 1.3f;

    /// <summary>The skeleton nodes the animation clips drive.</summary>
    public static readonly string[] SkeletonNodes = { "Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    /// <summary>What the fighter builder made.</summary>
    public sealed class Result
    {
        /// <summary>The computer fighters' templates (skin order), also the manager's fighter templates.</summary>
        public readonly List<SceneObject> Templates = new();

        /// <summary>The linker object holding the player's bodies.</summary>
        public SceneObject Linker = null!;

        /// <summary>The weapon display templates (weapon order).</summary>
        public readonly List<SceneObject> WeaponTemplates = new();
    }

    private enum Accessory { Cap, Crown, VikingHelmet, BunnyEars, CatEars, HairTuft, ChefHat, Antenna }

    private readonly record struct Skin(string Name, int SkinRgb, int ShirtRgb, int PantsRgb, int ShoeRgb, Accessory Extra, int ExtraRgb, int Extra2Rgb);

    private static readonly Skin[] s_skins =
    {
        new("Fighter_Tomato", 0xF3B48A, 0xE8453C, 0x2E3A59, 0xFAFAFA, Accessory.Cap,          0xE8453C, 0xFAFAFA),
        new("Fighter_Minty",  0xE3A17A, 0x3FC59A, 0x35506B, 0xFFB03B, Accessory.HairTuft,     0x2C8C6E, 0x2C8C6E),
        new("Fighter_Royal",  0xF5C09C, 0x7B4BD6, 0xF2C230, 0x4A2F8F, Accessory.Crown,        0xF2C230, 0xE8453C),
        new("Fighter_Viking", 0xDE9C76, 0x3A7BD5, 0x6B4A2E, 0x3B2A1C, Accessory.VikingHelmet, 0xA9B4BF, 0xFFF3D6),
        new("Fighter_Bunny",  0xFFE4DA, 0xFF8FB8, 0xFFFFFF, 0xFF8FB8, Accessory.BunnyEars,    0xFFF4EE, 0xFF8FB8),
        new("Fighter_Kitty",  0xFFB347, 0xFFE36E, 0x8A5A2B, 0x5B3A1A, Accessory.CatEars,      0xFFB347, 0xFF7BAC),
        new("Fighter_Chef",   0xEFB690, 0xFAFAFA, 0x2F2F3A, 0x2F2F3A, Accessory.ChefHat,      0xFFFFFF, 0xE8453C),
        new("Fighter_Zappy",  0x9BE15D, 0x1FB5C9, 0x5A3F99, 0xF2F2F2, Accessory.Antenna,      0x5A3F99, 0xFFE45C),
    };

    /// <summary>Number of skins.</summary>
    public static int SkinCount => s_skins.Length;

    /// <summary>Object name of skin <paramref name="index"/>.</summary>
    public static string SkinName(int index) => s_skins[index].Name;

    // Each shape carries coarser levels for the sizes a match shows it at (an eye is a few pixels across there,
    // a card's preview fills the picture with the face).
    private sealed class Shapes
    {
        public readonly Mesh Hips = Mesh.CreateRoundedBoxLevels(new Vector3(0.62f, 0.26f, 0.46f), 0.1f, 2, 1, 0);
        public readonly Mesh Torso = Mesh.CreateRoundedBoxLevels(new Vector3(0.74f, 0.62f, 0.5f), 0.17f, 3, 2, 1);
        public readonly Mesh Head = Mesh.CreateSphereLevels(0.5f, 20, 14, 17, 14, 12, 10, 7);
        public readonly Mesh Limb = Mesh.CreateCapsuleLevels(0.5f, 2f, 12, 6, 10, 8, 6);
        public readonly Mesh Ball = Mesh.CreateSphereLevels(0.5f, 12, 8, 10, 8, 6, 4);
        public readonly Mesh Shoe = Mesh.CreateRoundedBoxLevels(new Vector3(0.26f, 0.16f, 0.36f), 0.07f, 2, 1, 0);
        public readonly Mesh Cylinder = Mesh.CreateCylinderLevels(0.5f, 1f, 16, 12, 10, 8, 6);
        public readonly Mesh Cone = Mesh.CreateConeLevels(0.5f, 1f, 14, 10, 8, 6, 5);
    }

    /// <summary>Builds everything above and fills the manager's fighter and weapon template lists.</summary>
    public static Result Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        // A standing fighter may only move up and down; a contact between two of them would push along that one
        // free axis without bound (fighters shot into the sky), so fighters pass through each other.
        var physics = scene.GetSystem<PhysicsWorld>();
        physics.SetLayerCollision(Layers.Fighter, Layers.Fighter, false);
        physics.Gravity = KnockBackTuning.Gravity;
        var result = new Result();
        var shapes = new Shapes();
        var weapons = WeaponContent.CreateWeapons();
        var weaponMaterial = new Material(Color.White, "Weapon");
        var controller = FighterAnimations.CreateController();

        for (int i = 0; i < s_skins.Length; i++)
            result.Templates.Add(BuildBody(scene, parts.Templates, s_skins[i], shapes, weapons, weaponMaterial, controller));

        var displays = scene.Create("WeaponDisplays", parts.Templates);
        for (int i = 0; i < weapons.Count; i++)
        {
            var display = WeaponContent.BuildWeapon(displays, weapons[i], weaponMaterial, withPreviewCamera: true);
            // The card shows the name after the first "_".
            display.Name = "Weapon_" + WeaponContent.Spaced(weapons[i].Name);
            result.WeaponTemplates.Add(display);
        }

        // The player's bodies: the linker shows the chosen skin's one; until then all stay hidden.
        result.Linker = scene.Create(PlayerLinkerName);
        for (int i = 0; i < result.Templates.Count; i++)
        {
            var body = SceneObject.Clone(result.Templates[i], result.Linker, result.Templates[i].Name);
            body.Node.LocalPosition = Vector3.Zero;
            // Facing the cameras: the title shows the fighter's face, and so does the win framing, which turns
            // the winner back to this rotation.
            body.Node.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            body.SetActive(false);
        }

        parts.Manager.ResourceUnitObj = result.Templates.ToArray();
        parts.Manager.WeaponObj = result.WeaponTemplates.ToArray();

        foreach (var spawn in parts.Stage.AllSpawnPoints)
            if (spawn.GetComponent<AiCreateCtrl>() == null) spawn.AddComponent<AiCreateCtrl>();
        BuildWaterExit(parts.Stage.Water);

        parts.Fighters = result;
        return result;
    }

    // The stage's water volume ends whatever falls off the island.
    private static void BuildWaterExit(SceneObject water)
    {
        if (water.GetComponent<FinishCtrl>() == null) water.AddComponent<FinishCtrl>();
    }

    private static SceneObject BuildBody(Scene scene, SceneObject parent, Skin skin, Shapes s, IReadOnlyList<WeaponContent.Weapon> weapons,
        Material weaponMaterial, AnimatorController controller)
    {
        var skinMat = new Material(Color.FromHex(skin.SkinRgb), "Skin");
        var shirtMat = new Material(Color.FromHex(skin.ShirtRgb), "Shirt");
        var pantsMat = new Material(Color.FromHex(skin.PantsRgb), "Pants");
        var shoeMat = new Material(Color.FromHex(skin.ShoeRgb), "Shoe");
        var eyeMat = new Material(Color.FromHex(0x1E1E28), "Eye");
        var shineMat = new Material(Color.White, "Shine") { Lit = false };
        var extraMat = new Material(Color.FromHex(skin.ExtraRgb), "Accessory");
        var extra2Mat = new Material(Color.FromHex(skin.Extra2Rgb), "AccessoryTrim");
        var blushMat = new Material(new Color(1f, 0.45f, 0.5f, 0.55f), "Blush") { Transparent = true };

        var root = scene.Create(skin.Name, parent);
        // Facing the title camera's side (−Z): the card's preview camera looks along +Z at the face, and a computer
        // fighter starts facing the match camera.
        root.Node.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        root.Tag = FighterTag;
        root.Layer = Layers.Fighter;

        var hips = Node(root, "Hips", new Vector3(0f, 0.62f, 0f));
        Part(hips, "HipsMesh", s.Hips, pantsMat, Vector3.Zero, Vector3.One);

        var torso = Node(hips, "Torso", new Vector3(0f, 0.1f, 0f));
        var chest = Part(torso, "TorsoMesh", s.Torso, shirtMat, new Vector3(0f, 0.31f, 0f), Vector3.One);
        chest.CastShadow = true;
        chest.ShadowRadius = 0.62f;

        var head = Node(torso, "Head", new Vector3(0f, 0.62f, 0f));
        Part(head, "HeadMesh", s.Head, skinMat, new Vector3(0f, 0.34f, 0f), new Vector3(0.78f, 0.72f, 0.72f));
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "L" : "R";
            Part(head, "Eye" + n, s.Ball, eyeMat, new Vector3(0.13f * side, 0.38f, 0.32f), new Vector3(0.11f, 0.15f, 0.07f));
            Part(head, "EyeShine" + n, s.Ball, shineMat, new Vector3(0.13f * side + 0.02f, 0.42f, 0.355f), new Vector3(0.04f, 0.05f, 0.02f));
            Part(head, "Cheek" + n, s.Ball, blushMat, new Vector3(0.24f * side, 0.27f, 0.28f), new Vector3(0.1f, 0.06f, 0.03f));
        }
        BuildAccessory(head, skin.Extra, s, extraMat, extra2Mat);

        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "L" : "R";
            var arm = Node(torso, "Arm" + n, new Vector3(0.47f * side, 0.52f, 0f));
            Part(arm, "Sleeve" + n, s.Limb, shirtMat, new Vector3(0f, -0.2f, 0f), new Vector3(0.2f, 0.25f, 0.2f));
            Part(arm, "Hand" + n, s.Ball, skinMat, new Vector3(0f, -0.46f, 0f), new Vector3(0.24f, 0.24f, 0.24f));
            if (side > 0) BuildHolder(arm, weapons, weaponMaterial);

            var leg = Node(hips, "Leg" + n, new Vector3(0.17f * side, -0.06f, 0f));
            Part(leg, "Thigh" + n, s.Limb, pantsMat, new Vector3(0f, -0.22f, 0f), new Vector3(0.24f, 0.25f, 0.24f));
            Part(leg, "Shoe" + n, s.Shoe, shoeMat, new Vector3(0f, -0.48f, 0.05f), Vector3.One);
        }

        // Marks the ground under the body.
        Node(root, "Ground", Vector3.Zero);
        // The skin card frames its preview at the height of the second-to-last child of its copy's root, and its own
        // camera joins that root as the last child: the last two children both mark the height, so either reading fits.
        Node(root, "PreviewFrame", new Vector3(0f, PreviewFrameHeight, 0f));
        Node(root, "PreviewFrameLive", new Vector3(0f, PreviewFrameHeight, 0f));

        var box = root.AddComponent<BoxCollider>();
        box.Size = BodySize;
        box.Center = new Vector3(0f, BodySize.Y * 0.5f, 0f);
        box.Friction = KnockBackTuning.BodyFriction;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.LinearDamping = KnockBackTuning.BodyDrag;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    private static void BuildHolder(SceneObject arm, IReadOnlyList<WeaponContent.Weapon> weapons, Material weaponMaterial)
    {
        // Held in the fist, leaning forward out of the arm's line, so the swing sweeps it level across the front.
        var holder = arm.CreateChild(HolderName, new Vector3(0f, -0.48f, 0.04f));
        holder.Node.LocalEulerAngles = new Vector3(150f, 0f, 0f);
        holder.Layer = Layers.Weapon;
        var hitbox = holder.AddComponent<BoxCollider>();
        hitbox.IsTrigger = true;
        hitbox.Size = new Vector3(1f, 1.7f, 1f);
        hitbox.Center = new Vector3(0f, 0.8f, 0f);
        hitbox.Enabled = false;
        holder.AddComponent<SmashCtrl>();
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = WeaponContent.BuildWeapon(holder, weapons[i], weaponMaterial, withPreviewCamera: false);
            w.SetActive(i == 0);
        }
    }

    private static void BuildAccessory(SceneObject head, Accessory kind, Shapes s, Material main, Material trim)
    {
        var a = head.CreateChild("Accessory_" + kind);
        a.Layer = head.Layer;
        switch (kind)
        {
            case Accessory.Cap:
                Part(a, "Crown", s.Head, main, new Vector3(0f, 0.56f, -0.02f), new Vector3(0.74f, 0.42f, 0.7f));
                Part(a, "Brim", s.Cylinder, main, new Vector3(0f, 0.55f, 0.3f), new Vector3(0.5f, 0.04f, 0.36f));
                Part(a, "Button", s.Ball, trim, new Vector3(0f, 0.77f, -0.02f), new Vector3(0.09f, 0.09f, 0.09f));
                break;
            case Accessory.Crown:
                Part(a, "Band", s.Cylinder, main, new Vector3(0f, 0.72f, 0f), new Vector3(0.46f, 0.16f, 0.46f));
                for (int i = 0; i < 5; i++)
                {
                    float ang = i * MathF.Tau / 5f;
                    var at = new Vector3(MathF.Sin(ang) * 0.19f, 0.86f, MathF.Cos(ang) * 0.19f);
                    Part(a, "Point" + i, s.Cone, main, at, new Vector3(0.12f, 0.16f, 0.12f));
                    Part(a, "Jewel" + i, s.Ball, trim, at + new Vector3(0f, -0.12f, 0f) + Vector3.Normalize(at with { Y = 0 }) * 0.05f, new Vector3(0.06f));
                }
                break;
            case Accessory.VikingHelmet:
                Part(a, "Dome", s.Head, main, new Vector3(0f, 0.5f, -0.01f), new Vector3(0.82f, 0.56f, 0.76f));
                Part(a, "Rim", s.Cylinder, trim, new Vector3(0f, 0.52f, 0f), new Vector3(0.8f, 0.06f, 0.74f));
                for (int side = -1; side <= 1; side += 2)
                {
                    var horn = Part(a, side < 0 ? "HornL" : "HornR", s.Cone, trim, new Vector3(0.44f * side, 0.7f, 0f), new Vector3(0.14f, 0.38f, 0.14f));
                    horn.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f * side);
                }
                break;
            case Accessory.BunnyEars:
                for (int side = -1; side <= 1; side += 2)
                {
                    var ear = Part(a, side < 0 ? "EarL" : "EarR", s.Limb, main, new Vector3(0.13f * side, 0.9f, -0.04f), new Vector3(0.14f, 0.22f, 0.08f));
                    ear.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.18f * side);
                    var inner = Part(a, side < 0 ? "InnerL" : "InnerR", s.Limb, trim, new Vector3(0.13f * side, 0.9f, -0.005f), new Vector3(0.07f, 0.16f, 0.04f));
                    inner.Node.LocalRotation = ear.Node.LocalRotation;
                }
                break;
            case Accessory.CatEars:
                for (int side = -1; side <= 1; side += 2)
                {
                    var ear = Part(a, side < 0 ? "EarL" : "EarR", s.Cone, main, new Vector3(0.2f * side, 0.68f, 0f), new Vector3(0.2f, 0.22f, 0.12f));
                    ear.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f * side);
                    var inner = Part(a, side < 0 ? "InnerL" : "InnerR", s.Cone, trim, new Vector3(0.2f * side, 0.67f, 0.04f), new Vector3(0.11f, 0.14f, 0.06f));
                    inner.Node.LocalRotation = ear.Node.LocalRotation;
                }
                break;
            case Accessory.HairTuft:
                for (int i = 0; i < 3; i++)
                {
                    var tuft = Part(a, "Tuft" + i, s.Cone, main, new Vector3((i - 1) * 0.1f, 0.74f, 0.05f - i * 0.03f), new Vector3(0.14f, 0.3f, 0.14f));
                    tuft.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (1 - i) * 0.45f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
                }
                break;
            case Accessory.ChefHat:
                Part(a, "Band", s.Cylinder, main, new Vector3(0f, 0.74f, 0f), new Vector3(0.5f, 0.2f, 0.5f));
                Part(a, "Puff", s.Ball, main, new Vector3(0f, 0.94f, 0f), new Vector3(0.62f, 0.34f, 0.62f));
                Part(a, "Stripe", s.Cylinder, trim, new Vector3(0f, 0.68f, 0f), new Vector3(0.51f, 0.04f, 0.51f));
                break;
            case Accessory.Antenna:
                Part(a, "Stalk", s.Cylinder, main, new Vector3(0f, 0.82f, 0f), new Vector3(0.04f, 0.3f, 0.04f));
                Part(a, "Bulb", s.Ball, trim, new Vector3(0f, 1.0f, 0f), new Vector3(0.14f, 0.14f, 0.14f));
                break;
        }
    }

    private static SceneObject Node(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.CreateChild(name, localPosition);
        o.Layer = parent.Layer;
        return o;
    }

    private static SkinnedMeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var o = parent.CreateChild(name, localPosition);
        o.Layer = parent.Layer;
        o.Node.LocalScale = scale;
        var r = o.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
