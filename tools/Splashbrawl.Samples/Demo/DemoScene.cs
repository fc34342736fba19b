/*
 * Builds a demo scene purely from code. Build is the entry point: it resets the renderer count,
 * sets up fog, sun, main camera and water, then calls one helper per group of objects. The mesh
 * helpers go through AddRenderer, which assigns the material and keeps RendererCount. BuildPreview
 * runs last and leaves its render target in Preview, which DrawOverlay reads when the window
 * draws; before Build there is nothing for it to show. Layers tie the two cameras together: the
 * main one leaves out the UI layer and the preview one draws nothing else.
 */
using System.Numerics;
using Splashbrawl.Desktop;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Raylib = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Splashbrawl.Samples.Demo;

/// <summary>
/// A scene that exercises the renderer until the game's own scene takes over: an island of lit pieces on
/// animated water, toy figures with blob shadows (about 200 renderers), a red box at +X (it must show on the
/// right), a moving trail, replaying particle effects, and a preview camera filming into a render target.
/// </summary>
public sealed class DemoScene : ISceneBuilder
{
    /// <summary>
    /// Indexed modulo its length for figures and hats and handed whole to the confetti.
    /// BuildPreview takes entry 4 directly, so the table needs at least five colours.
    /// </summary>
    private static readonly Color[] s_palette =
    {
        Color.FromHex(0xFF6B6B), Color.FromHex(0x4ECDC4), Color.FromHex(0xFFD93D), Color.FromHex(0x6A89CC),
        Color.FromHex(0xB983FF), Color.FromHex(0xFF9F43), Color.FromHex(0x1DD1A1), Color.FromHex(0xFF7EB9),
    };

    /// <summary>The preview camera's picture (shown in a corner by <see cref="DrawOverlay"/>).</summary>
    public RenderTarget? Preview { get; private set; }

    /// <summary>Number of mesh renderers built.</summary>
    public int RendererCount { get; private set; }

    /// <summary>The window's overlay: the preview's picture in a corner (the game's pictures go through the interface).</summary>
    public void DrawOverlay(WindowOverlay window)
    {
        // Draws nothing until Build has set Preview, or while the window has no texture to offer
        // for it.
        if (Preview == null || !window.TryGetTexture(Preview, out var tex)) return;
        // The picture is a square 30% of the window's width, rounded to whole pixels: a window 540
        // wide gives 162.
        float size = MathF.Round(window.Width * 0.3f);
        // Top right corner with a 12 pixel margin. At a width of 540 the left edge is 540 - 162 -
        // 12 = 366.
        var dest = new Rectangle(window.Width - size - 12, 12, size, size);
        // The near-white plate reaches 4 pixels past the picture on each side and is drawn first,
        // so the picture covers its middle and leaves a frame.
        Raylib.DrawRectangleRounded(new Rectangle(dest.X - 4, dest.Y - 4, size + 8, size + 8), 0.12f, 6, new RlColor(255, 255, 255, 230));
        // The negative source height flips the picture vertically. Render textures are stored
        // bottom row first, so without the minus it would appear upside down.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, RlColor.White);
    }

    /// <inheritdoc />
    public void Build(Scene scene)
    {
        // Counting restarts here because AddRenderer only adds; a second Build on the same
        // instance would otherwise report the sum of both scenes. One pass ends at 203: 9 island
        // pieces, 20 figures of 9 parts, 5 props and the preview figure's 9 parts.
        RendererCount = 0;
        var look = scene.Create("Look").AddComponent<RenderSettings>();
        // The camera below stands about 26 units from the origin and about 31 from the farthest
        // pad, so the island stays nearer than the 45 at which fog begins.
        look.FogStart = 45f;
        look.FogEnd = 120f;

        var sun = scene.Create("Sun");
        sun.Node.EulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent<Light>();

        var camObj = scene.Create("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Node.Position = new Vector3(0f, 21f, -15f);
        // From 21 up and 15 back, the origin lies atan(21 / 15), about 54.5 degrees, below the
        // horizontal, so a pitch of 54 puts the island near the middle of the view. Moving the
        // camera means working this angle out again.
        camObj.Node.EulerAngles = new Vector3(54f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // Clearing the UI bit keeps the preview figure, which BuildPreview puts on that layer, out
        // of the main view.
        cam.CullingMask = Layers.All & ~Layers.Mask(Layers.UI);

        var water = scene.Create("Water");
        water.Layer = Layers.Water;
        water.AddComponent<WaterSurface>().SetColor(new Color(0.18f, 0.62f, 0.88f));

        BuildIsland(scene);
        BuildFigures(scene);
        BuildProps(scene);
        BuildEffects(scene);
        BuildPreview(scene);
    }

    /// <summary>
    /// Meshes may be shared between calls, but each call makes a new material named after the
    /// object, so recolouring one renderer leaves the others alone. Mesh renderers must be added
    /// through here to be counted; water, trail and particles are not part of RendererCount.
    /// </summary>
    private MeshRenderer AddRenderer(SceneObject o, Mesh mesh, Color color, bool shadow = false)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(color, o.Name);
        r.CastShadow = shadow;
        RendererCount++;
        return r;
    }

    private void BuildIsland(Scene scene)
    {
        var stage = Color.FromHex(0xF7C873);
        var root = scene.Create("Island");
        var hex = Mesh.CreateHexPrism(5.2f, 1.2f).PaintByFacing(Color.White, new Color(0.62f, 0.55f, 0.5f), new Color(0.4f, 0.4f, 0.4f));
        var pad = Mesh.CreateCylinder(1.9f, 1.2f, 28).PaintByFacing(Color.White, new Color(0.62f, 0.55f, 0.5f), new Color(0.4f, 0.4f, 0.4f));
        var bridge = Mesh.CreateRoundedBox(new Vector3(1.6f, 1.0f, 2.6f), 0.15f).PaintByFacing(Color.White, new Color(0.62f, 0.55f, 0.5f), new Color(0.4f, 0.4f, 0.4f));
        Piece(root, "Centre", hex, new Vector3(0, -0.1f, 0), stage);
        for (int i = 0; i < 4; i++)
        {
            // The four arms lie on the diagonals at 45, 135, 225 and 315 degrees. For i = 0 the
            // direction is about (0.71, 0, 0.71), which puts the pad near (5.2, -0.1, 5.2).
            // BuildFigures repeats this formula and the 7.3 to stand figures on the pads, so
            // change both together.
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Piece(root, "Pad", pad, d * 7.3f + new Vector3(0, -0.1f, 0), stage);
            // Centred at 5.3 and 2.6 long, the bridge runs from 4.0 to 6.6 along the arm and so
            // overlaps both the centre piece and the pad, leaving no gap. It sits lower than they
            // do, which keeps the overlapping tops from sharing a plane.
            var b = Piece(root, "Bridge", bridge, d * 5.3f + new Vector3(0, -0.2f, 0), stage);
            // Turns the box's Z side, its 2.6 length, along the arm. Without it the four bridges
            // would all point along world Z.
            b.Node.Rotation = SceneNode.LookRotation(d, Vector3.UnitY);
        }
    }

    /// <summary>
    /// The position is relative to the parent; the Island root stays at the origin, so here it
    /// equals the world position.
    /// </summary>
    private SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector3 position, Color color)
    {
        var o = parent.CreateChild(name, position);
        o.Layer = Layers.Floor;
        AddRenderer(o, mesh, color);
        return o;
    }

    private void BuildFigures(Scene scene)
    {
        var meshes = new FigureMeshes();
        int n = 0;
        var root = scene.Create("Figures");
        // A ring of figures on the centre piece and a few on each pad: ~20 figures of 9 parts.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            // Even steps stand at 3.6 and odd ones at 2.0, which makes two staggered rings of six,
            // with 30 degrees between neighbouring steps.
            float r = i % 2 == 0 ? 3.6f : 2.0f;
            // Arguments are evaluated left to right, so the colour uses n before the increment and
            // the index is n after it: the first figure gets colour 0 and index 1. The hat, at
            // index + 3, is then four palette entries past the body, so the two differ.
            Figure(root, meshes, new Vector3(MathF.Cos(a) * r, 0.5f, MathF.Sin(a) * r), s_palette[n++ % s_palette.Length], n);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Two figures share a pad, 0.7 to either side of its centre along world X whatever the
            // arm's direction.
            Figure(root, meshes, d * 7.3f + new Vector3(0.7f, 0.5f, 0), s_palette[n++ % s_palette.Length], n);
            Figure(root, meshes, d * 7.3f + new Vector3(-0.7f, 0.5f, 0), s_palette[n++ % s_palette.Length], n);
        }
    }

    /// <summary>
    /// One instance serves a whole batch of figures, so twenty figures use six meshes rather than
    /// building their own.
    /// </summary>
    private sealed class FigureMeshes
    {
        public readonly Mesh Leg = Mesh.CreateCapsule(0.17f, 0.75f, 10, 6);
        public readonly Mesh Arm = Mesh.CreateCapsule(0.13f, 0.65f, 10, 6);
        public readonly Mesh Body = Mesh.CreateRoundedBox(new Vector3(0.85f, 0.75f, 0.6f), 0.22f, 3);
        public readonly Mesh Head = Mesh.CreateSphere(0.45f, 18, 12);
        public readonly Mesh Eye = Mesh.CreateSphere(0.075f, 8, 6);
        public readonly Mesh Hat = Mesh.CreateCone(0.32f, 0.45f, 14);
    }

    private void Figure(SceneObject parent, FigureMeshes m, Vector3 at, Color color, int index)
    {
        var fig = parent.CreateChild("Figure", at);
        // The spread is -30 to 29 degrees for an index of zero or more. Index 1 gives 37 - 30 = 7,
        // so 187 degrees; index 2 gives 74 % 60 = 14, so 164.
        fig.Node.EulerAngles = new Vector3(0, 180f + (index * 37 % 60) - 30, 0); // face the camera, roughly
        fig.Layer = Layers.Fighter;
        var skin = Color.FromHex(0xFFE0BD);
        var dark = color.Scaled(0.6f);
        // Builds the left and right limbs from one set of numbers: side mirrors the X offset and
        // also the arm's tilt, so both arms lean symmetrically.
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = fig.CreateChild("Leg", new Vector3(0.21f * side, 0.37f, 0));
            leg.Layer = Layers.Fighter;
            AddRenderer(leg, m.Leg, dark);
            var arm = fig.CreateChild("Arm", new Vector3(0.56f * side, 1.0f, 0));
            arm.Node.LocalEulerAngles = new Vector3(0, 0, 12f * side);
            arm.Layer = Layers.Fighter;
            AddRenderer(arm, m.Arm, color);
            var eye = fig.CreateChild("Eye", new Vector3(0.15f * side, 1.68f, 0.4f));
            eye.Layer = Layers.Fighter;
            AddRenderer(eye, m.Eye, new Color(0.08f, 0.08f, 0.12f));
        }
        var body = fig.CreateChild("Body", new Vector3(0, 1.0f, 0));
        body.Layer = Layers.Fighter;
        // Only the body casts a shadow, giving one blob per figure instead of nine overlapping
        // ones.
        AddRenderer(body, m.Body, color, shadow: true).ShadowRadius = 0.75f;
        var head = fig.CreateChild("Head", new Vector3(0, 1.62f, 0));
        head.Layer = Layers.Fighter;
        AddRenderer(head, m.Head, skin);
        var hat = fig.CreateChild("Hat", new Vector3(0, 2.18f, 0));
        hat.Layer = Layers.Fighter;
        AddRenderer(hat, m.Hat, s_palette[(index + 3) % s_palette.Length]);
        // DemoBob takes the position it finds at its first update as its rest position, so the
        // figure must be placed before then. The phase, 0.7 radians per index, keeps neighbours
        // from bobbing in step.
        var bob = fig.AddComponent<DemoBob>();
        bob.Phase = index * 0.7f;
        bob.Height = 0.05f;
    }

    private void BuildProps(Scene scene)
    {
        var box = Mesh.CreateRoundedBox(new Vector3(1.2f, 1.2f, 1.2f), 0.12f);
        // The handedness check: red on +X must appear on the right of the screen, blue on −X on the left.
        // .ci/smoke-window.sh reads their pixels at 540 × 960: keep these boxes and the camera where they are.
        var red = At(scene, "Red box +X", new Vector3(5.6f, 1.1f, -2.2f));
        AddRenderer(red, box, new Color(0.92f, 0.16f, 0.16f), shadow: true);
        red.AddComponent<DemoSpinner>().DegreesPerSecond = 40f;
        var blue = At(scene, "Blue box -X", new Vector3(-5.6f, 1.1f, -2.2f));
        AddRenderer(blue, box, new Color(0.2f, 0.35f, 0.95f), shadow: true);

        var ball = At(scene, "Ball +Z", new Vector3(0f, 1.2f, 3.6f));
        AddRenderer(ball, Mesh.CreateSphere(0.7f, 20, 14), new Color(0.3f, 0.85f, 0.4f), shadow: true);

        var glass = At(scene, "Glass", new Vector3(0f, 1.1f, -3.4f));
        var gr = AddRenderer(glass, Mesh.CreateCylinder(0.6f, 1.2f, 20), new Color(0.7f, 0.9f, 1f, 0.45f));
        // Has to follow AddRenderer, which is what gives the renderer its material.
        gr.Material.Transparent = true;

        // A weapon-like stick sweeping round with a trail at its tip.
        var swinger = scene.Create("Swinger");
        // The orbiter writes the position at each update, so the object gets no starting place of
        // its own. At 3.2 radians per second a lap takes about 2 seconds, and the 0.35 second
        // trail covers roughly 64 degrees of it.
        var orbit = swinger.AddComponent<DemoOrbiter>();
        orbit.Centre = new Vector3(0, 2.6f, 0);
        orbit.Radius = 2.8f;
        orbit.Speed = 3.2f;
        AddRenderer(swinger, Mesh.CreateSphere(0.22f, 12, 8), new Color(1f, 0.85f, 0.3f), shadow: true);
        var trail = swinger.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.55f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.9f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
    }

    private void BuildEffects(Scene scene)
    {
        var hit = At(scene, "Hit", new Vector3(-2.5f, 1.6f, 0.5f));
        hit.Layer = Layers.Effect;
        var sparks = hit.AddComponent<ParticleSystem>();
        sparks.Look = ParticleLook.Star;
        sparks.Count = 14;
        sparks.StartLifetime = 0.5f;
        sparks.StartSpeedMin = 3f;
        sparks.StartSpeedMax = 7f;
        sparks.StartSizeMin = 0.25f;
        sparks.StartSizeMax = 0.5f;
        sparks.Drag = 3f;
        sparks.Colors = new[] { Color.White, Color.FromHex(0xFFE66D), Color.FromHex(0xFFB03B) };
        Replay(scene, hit, 1.2f, 0.2f);

        var splash = At(scene, "Splash", new Vector3(8.6f, 0.05f, 3.2f));
        splash.Layer = Layers.Effect;
        var drops = splash.AddComponent<ParticleSystem>();
        drops.Shape = ParticleShape.Cone;
        drops.ConeAngle = 30f;
        drops.ShapeRadius = 0.4f;
        drops.Count = 30;
        drops.StartLifetime = 1f;
        drops.StartSpeedMin = 4f;
        drops.StartSpeedMax = 7f;
        drops.GravityModifier = 1.4f;
        drops.StartSizeMin = 0.15f;
        drops.StartSizeMax = 0.32f;
        drops.Colors = new[] { Color.White, Color.FromHex(0xBFEFFF), Color.FromHex(0x7FD4FF) };
        drops.Glow = false;
        // A second system on the same object: one replayer switches the object, so drops and ring
        // restart together.
        var ring = splash.AddComponent<ParticleSystem>();
        ring.Shape = ParticleShape.Ring;
        ring.ShapeRadius = 0.5f;
        ring.Count = 24;
        ring.StartLifetime = 0.8f;
        ring.StartSpeedMin = 1.5f;
        ring.StartSpeedMax = 2.2f;
        ring.StartSizeMin = 0.25f;
        ring.StartSizeMax = 0.35f;
        ring.EndSizeFactor = 0.6f;
        ring.Colors = new[] { new Color(1f, 1f, 1f, 0.9f) };
        Replay(scene, splash, 1.5f, 0.6f);

        var party = At(scene, "Confetti", new Vector3(0f, 3.2f, 1.2f));
        party.Layer = Layers.Effect;
        var confetti = party.AddComponent<ParticleSystem>();
        confetti.Look = ParticleLook.Cube;
        confetti.Shape = ParticleShape.Hemisphere;
        confetti.Count = 40;
        confetti.StartLifetime = 2f;
        confetti.StartSpeedMin = 4f;
        confetti.StartSpeedMax = 8f;
        confetti.GravityModifier = 0.5f;
        confetti.Drag = 1.5f;
        confetti.StartSizeMin = 0.16f;
        confetti.StartSizeMax = 0.26f;
        confetti.EndSizeFactor = 0.8f;
        confetti.SpinSpeed = 400f;
        confetti.Glow = false;
        confetti.Colors = s_palette;
        Replay(scene, party, 2.2f, 0.9f);
    }

    /// <summary>
    /// The replayer lives on an object of its own, so hiding the target does not switch off the
    /// clock that must show it again. The offset delays only the first replay: 1.2 and 0.2 give
    /// restarts at about 1.4, 2.6 and 3.8 seconds. Differing periods keep the effects from firing
    /// in unison.
    /// </summary>
    private static void Replay(Scene scene, SceneObject target, float period, float offset)
    {
        var r = scene.Create(target.Name + " replay").AddComponent<DemoReplayer>();
        r.Target = target;
        r.Period = period;
        r.Offset = offset;
    }

    private void BuildPreview(Scene scene)
    {
        // A figure far away on the interface layer, filmed by its own camera into a 256 × 256 picture.
        var root = At(scene, "Preview", new Vector3(0, 100, 0));
        root.Layer = Layers.UI;
        var meshes = new FigureMeshes();
        Figure(root, meshes, Vector3.Zero, s_palette[4], 3);
        // Must come after Figure, which puts its parts on the Fighter layer; left there, they
        // would be missing from the preview camera's picture.
        SetLayerRecursive(root, Layers.UI);
        // Child 0 is the figure because the camera is created further down; adding a child before
        // the figure would spin the wrong object. The spinner changes only the angles and the bob
        // only the position, so they can share a node.
        root.GetChild(0).AddComponent<DemoSpinner>().DegreesPerSecond = 90f;

        Preview = new RenderTarget(256, 256, 16);
        // Placed relative to the root, 10 units in front of the figure. The projection is
        // orthographic, so that distance does not affect the figure's size in the picture.
        var camObj = root.CreateChild("Preview Camera", new Vector3(0, 1.2f, -10f));
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1.4f;
        cam.CullingMask = Layers.Mask(Layers.UI);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.98f, 0.9f, 0.72f);
        cam.TargetTexture = Preview;
    }

    private static SceneObject At(Scene scene, string name, Vector3 position)
    {
        var o = scene.Create(name);
        o.Node.Position = position;
        return o;
    }

    /// <summary>
    /// Covers the object itself and its whole subtree as it is at the time of the call; children
    /// added later keep their own layer.
    /// </summary>
    private static void SetLayerRecursive(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.ChildCount; i++) SetLayerRecursive(o.GetChild(i), layer);
    }
}
