/*
 * Checks how renderers share or own materials, when renderers and cameras count as active, and how
 * a camera maps between world, viewport and screen. Scenes are written as lambdas that BuildWith
 * passes to a HeadlessHost; the lambdas fill captured locals while the host loads, so a test may
 * read them once Host has returned. The projection tests mostly pass the aspect or screen size
 * themselves, which lets the expected numbers be worked out by hand.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Rendering;

/// <summary>
/// Turns a lambda into the scene builder that the host's Load asks for; the replay tests build
/// their scenes through it too.
/// </summary>
internal sealed class BuildWith : ISceneBuilder
{
    private readonly Action<Scene> _build;
    public BuildWith(Action<Scene> build) => _build = build;
    public void Build(Scene scene) => _build(scene);
}

public class RendererTests
{
    private static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Load(new BuildWith(build));
        return host;
    }

    [Fact]
    public void Instance_materials_are_per_renderer_and_shared_ones_stay_untouched()
    {
        var shared = new Material(Color.Red);
        MeshRenderer a = null!, b = null!;
        var host = Host(s =>
        {
            a = s.Create("a").AddComponent<MeshRenderer>();
            b = s.Create("b").AddComponent<MeshRenderer>();
            // The same material fills both slots on purpose: the instance copies must be one per
            // slot, not one per distinct material.
            a.SharedMaterials = new[] { shared, shared };
            b.SharedMaterial = shared;
        });
        var mine = a.GetInstanceMaterials();
        Assert.Same(mine, a.Materials);
        Assert.NotSame(mine[0], mine[1]);
        mine[0].Color = Color.White;
        // Material stands for slot 0 of the copies already made, so this must not make another
        // one, and the shared material's emission has to stay 0.
        a.Material.Emission = 1;
        Assert.Same(mine[0], a.Material);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(0f, shared.Emission);
        Assert.Same(shared, b.SharedMaterial);
        b.Material.Color = Color.Black;
        Assert.Equal(Color.Red, shared.Color);
        Assert.NotSame(a.Material, b.Material);
    }

    [Fact]
    public void A_clone_shares_the_template_materials_until_it_asks_for_its_own()
    {
        MeshRenderer template = null!;
        var host = Host(s =>
        {
            var o = s.Create("t");
            template = o.AddComponent<MeshRenderer>();
            template.Mesh = Mesh.CreateBox(1);
            template.Material.Color = Color.Red; // the template owns a copy
        });
        var copy = SceneObject.Clone(template.Owner).GetComponent<MeshRenderer>()!;
        Assert.Same(template.Mesh, copy.Mesh);
        // Compared through SharedMaterial, and before copy.Material is touched, because asking for
        // Material is what gives the clone its own copy.
        Assert.Same(template.SharedMaterial, copy.SharedMaterial);
        copy.Material.Color = Color.White;
        Assert.Equal(Color.Red, template.Material.Color);
        Assert.Equal(Color.White, copy.Material.Color);
    }

    [Fact]
    public void Renderers_register_while_shown_and_the_main_camera_is_the_first_tagged_one()
    {
        SceneObject a = null!, camA = null!, camB = null!;
        var host = Host(s =>
        {
            a = s.Create("a");
            a.AddComponent<MeshRenderer>();
            s.Create("b").AddComponent<MeshRenderer>();
            // The untagged camera is created first, so picking simply the first camera would fail,
            // and once both tagged ones are off it must not be used as a fallback.
            var other = s.Create("other cam"); other.AddComponent<Camera>();
            camA = s.Create("cam A"); camA.Tag = Camera.MainCameraTag; camA.AddComponent<Camera>();
            camB = s.Create("cam B"); camB.Tag = Camera.MainCameraTag; camB.AddComponent<Camera>();
        });
        var rs = host.Scene.GetSystem<RenderSystem>();
        Assert.Equal(2, rs.ActiveRenderers.Count);
        a.SetActive(false);
        Assert.Single(rs.ActiveRenderers);
        a.SetActive(true);
        Assert.Equal(2, rs.ActiveRenderers.Count);
        Assert.Same(camA.GetComponent<Camera>(), Camera.Main(host.Scene));
        camA.SetActive(false);
        Assert.Same(camB.GetComponent<Camera>(), Camera.Main(host.Scene));
        // Switches off the component instead of its object; either way the camera stops counting
        // as the main one.
        camB.GetComponent<Camera>()!.Enabled = false;
        Assert.Null(Camera.Main(host.Scene));
    }

    /// <summary>
    /// With a 90° field of view and aspect 1 the half extent of the view equals the depth, so a
    /// coordinate maps to 0.5 + x / (2 * z). That gives 0.5 + 5 / 20 = 0.75 for y 5 at depth 10,
    /// and 0.5 + 3 / -20 = 0.35 for x 3 behind the camera.
    /// </summary>
    private static Camera MakeCamera(bool ortho = false)
    {
        Camera cam = null!;
        Host(s =>
        {
            var o = s.Create("cam");
            cam = o.AddComponent<Camera>();
            cam.Orthographic = ortho;
            cam.FieldOfView = 90;
            cam.OrthographicSize = 2;
        });
        return cam;
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5, 0.5, 10)]     // straight ahead
    [InlineData(10, 0, 10, 1.0, 0.5, 10)]    // right edge at 45° with aspect 1
    [InlineData(-10, 0, 10, 0.0, 0.5, 10)]   // left edge
    [InlineData(0, 5, 10, 0.5, 0.75, 10)]    // up is up
    [InlineData(3, 0, -10, 0.35, 0.5, -10)]  // behind: negative depth, mirrored x
    public void Perspective_viewport_points(float x, float y, float z, float vx, float vy, float vz)
    {
        var cam = MakeCamera();
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z), 1f);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(vz, v.Z, 3);
    }

    [Fact]
    public void Projection_follows_the_camera_placement_and_the_screen()
    {
        var cam = MakeCamera();
        cam.Node.Position = new Vector3(0, 10, -10);
        cam.Node.LookAt(Vector3.Zero);
        var centre = cam.WorldToViewportPoint(Vector3.Zero, 9f / 16f);
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        // The camera stands 10 up and 10 back, so the origin lies sqrt(100 + 100) straight ahead
        // of it.
        Assert.Equal(MathF.Sqrt(200), centre.Z, 3);
        // +X is on the right of the screen, nearer points lower on a camera pitched down.
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 0), 1f).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -3), 1f).Y < 0.5f);
        var px = cam.WorldToScreenPoint(Vector3.Zero, 1080, 1920);
        Assert.Equal(540, px.X, 1);
        Assert.Equal(960, px.Y, 1);
        // The host's screen is used by default.
        Assert.Equal(px, cam.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Orthographic_projection_uses_the_half_height_and_a_target_uses_its_own_size()
    {
        var cam = MakeCamera(ortho: true);
        // Half height 2 and aspect 2 give a half width of 4, so x is 0.5 + 2 / 8 and y is 0.5 + 1
        // / 4. Depth 5 does not scale either of them.
        var v = cam.WorldToViewportPoint(new Vector3(2, 1, 5), 2f);
        Assert.Equal(0.75f, v.X, 3);
        Assert.Equal(0.75f, v.Y, 3);
        Assert.Equal(5f, v.Z, 3);
        cam.TargetTexture = new RenderTarget(256, 256);
        // The 1080 by 1920 passed here must give way to the 256 by 256 target. World y 2 is the
        // top edge of the view and lands on 256, so screen y grows upwards.
        var s = cam.WorldToScreenPoint(new Vector3(0, 2, 5), 1080, 1920);
        Assert.Equal(128f, s.X, 2);
        Assert.Equal(256f, s.Y, 2);
    }

    [Fact]
    public void Viewport_rays_go_back_through_the_projected_point()
    {
        var cam = MakeCamera();
        cam.Node.Position = new Vector3(1, 8, -6);
        cam.Node.EulerAngles = new Vector3(55, 10, 0);
        var target = new Vector3(2, 0, 3);
        var v = cam.WorldToViewportPoint(target, 0.6f);
        var (origin, dir) = cam.ViewportPointToRay(new Vector2(v.X, v.Y), 0.6f);
        // The foot of the perpendicular from the target to the ray. The formula holds for a
        // direction of length 1, so a ray that is not normalised fails here as well.
        var closest = origin + dir * Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }
}
