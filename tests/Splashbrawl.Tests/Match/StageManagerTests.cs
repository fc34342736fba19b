/*
 * Checks how a stored stage number becomes a playable stage: which layout, colours and water it
 * picks, and whether the cloned pieces are painted, solid, walkable and framed by the main camera.
 * Each test builds its own GameHarness and reads the stage manager or scene objects; the
 * navigation checks ask the scene's NavMeshSystem about the same clone. A stage number must be in
 * the preferences before the harness loads the scene, as a later change shows only after a reload.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Tests.Match;

public class StageManagerTests
{
    [Fact]
    public void The_scene_has_five_layouts_four_stage_colours_and_three_water_colours()
    {
        using var g = new GameHarness();
        var stage = g.Parts.Stage.Manager;
        Assert.Equal(5, stage.StageList.Count);
        Assert.Equal(4, stage.StageColor.Count);
        Assert.Equal(3, stage.WaterColor.Count);
    }

    /// <summary>
    /// The cases fix the arithmetic: layout = stored % 5, stage colour = (stored / 5) % 4, water =
    /// (stored / 5) % 3. So 12 gives 12 % 5 = 2 and a quotient of 2 for both colours, while 20 has
    /// quotient 4, which wraps to colour 0 and water 1. int.MaxValue guards against overflow in
    /// that sum.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(4, 4, 0, 0)]
    [InlineData(5, 0, 1, 1)]
    [InlineData(12, 2, 2, 2)]
    [InlineData(15, 0, 3, 0)]
    [InlineData(20, 0, 0, 1)]
    [InlineData(-1, 0, 0, 0)]   // a hand-edited save: a negative count reads as 0
    [InlineData(-6, 0, 0, 0)]
    [InlineData(int.MaxValue, 2, 1, 1)]
    [InlineData(int.MinValue, 0, 0, 0)]
    public void The_stored_stage_picks_layout_stage_colour_and_water_colour(int? stored, int layout, int colour, int water)
    {
        // For null the key is left unset, which must act like a stored 0.
        using var g = new GameHarness(p => { if (stored is int s) p.SetInt(Constant.StageKey, s); });
        var stage = g.Parts.Stage.Manager;

        Assert.Equal(layout, stage.LayoutIndex);
        Assert.Equal(colour, stage.ColorIndex);
        Assert.Equal(water, stage.WaterIndex);
        Assert.NotNull(stage.CurrentStage);
        // The shown stage is a clone hung under the manager's own object and named after its
        // template, which is how the layout is recognised here.
        Assert.Same(stage.Owner, stage.CurrentStage!.Parent);
        Assert.StartsWith(stage.StageList[layout].Name, stage.CurrentStage.Name);
        Assert.Equal(stage.WaterColor[water], stage.mWater!.WaterColor);
    }

    [Fact]
    public void A_win_shows_its_new_stage_only_after_the_next_load()
    {
        using var g = new GameHarness();
        var first = g.Parts.Stage.Manager;
        Assert.Equal(0, first.LayoutIndex);

        // Stands in for a win by raising the stored number while the scene runs. The manager must
        // keep layout 0 through further frames, so the picture does not change under the player.
        g.Prefs.SetInt(Constant.StageKey, 1);
        g.Step(2);
        Assert.Equal(0, first.LayoutIndex);
        g.Manager.GotoMain();
        g.Step(2); // the reload at the end of the first, the new stage's first frame in the second

        // Fetched again because the reload builds a new manager; the old reference still points at
        // the previous scene's one.
        var second = g.Parts.Stage.Manager;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.LayoutIndex);
        // The old clone must be gone, and the surface count below must match the new pieces alone.
        // A surface left over from the first stage would make the count too high.
        Assert.False(first.CurrentStage!.Exists);
        var nav = g.Scene.FindSystem<NavMeshSystem>()!;
        Assert.Equal(second.CurrentStage!.GetComponentsInChildren<MeshRenderer>().Count, nav.SurfaceCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void Every_piece_is_painted_with_its_own_material_and_baked(int stored)
    {
        // 0 to 3 show four layouts in colour 0; 9 gives layout 4 in colour 1, so a colour other
        // than the first is painted too.
        using var g = new GameHarness(p => p.SetInt(Constant.StageKey, stored));
        var stage = g.Parts.Stage.Manager;
        var template = stage.StageList[stage.LayoutIndex];
        var renderers = stage.CurrentStage!.GetComponentsInChildren<MeshRenderer>();
        var expected = stage.StageColor[stage.ColorIndex];

        Assert.Equal(template.GetComponentsInChildren<MeshRenderer>(true).Count, renderers.Count);
        Assert.True(renderers.Count >= 1);
        foreach (var r in renderers)
        {
            Assert.Equal(expected, r.DrawMaterial!.Color);
            Assert.True(r.Owner.GetComponent<NavSurface>()!.IsBuilt);
            Assert.Equal(Layers.Floor, r.Owner.Layer);
            Assert.NotNull(r.Owner.GetComponent<Collider>());
        }
        // Material copies: the template's shared material is untouched.
        var templateRenderer = template.GetComponentInChildren<MeshRenderer>(true)!;
        // Painting must go to a copy. If it reached the shared material, the template would take
        // the stage colour and later clones would start from it.
        Assert.Equal(Color.White, templateRenderer.DrawMaterial!.Color);
        var nav = g.Scene.FindSystem<NavMeshSystem>()!;
        Assert.Equal(renderers.Count, nav.SurfaceCount);
    }

    [Fact]
    public void Each_layout_is_one_walkable_island_with_its_spawn_points_on_it()
    {
        // Numbers below 5 are their own layout index, with stage colour 0, so the loop visits each
        // layout once.
        for (int layout = 0; layout < 5; layout++)
        {
            using var g = new GameHarness(p => p.SetInt(Constant.StageKey, layout));
            var stage = g.Parts.Stage.Manager;
            var nav = g.Scene.FindSystem<NavMeshSystem>()!;
            var clone = stage.CurrentStage!;
            var spawns = new List<SceneObject>();
            for (int i = 0; i < clone.ChildCount; i++)
                if (clone.GetChild(i).Name == StageContent.SpawnPointName) spawns.Add(clone.GetChild(i));
            var start = clone.FindChild(StageContent.PlayerStartName)!;

            // One region means the pieces overlap or touch well enough for the bake to join them;
            // a gap between two pieces would raise the count.
            Assert.Equal(1, nav.RegionCount);
            Assert.InRange(spawns.Count, 5, 7);
            Assert.Equal(Vector3.Zero, start.Node.Position);
            Assert.True(nav.IsWalkable(start.Node.Position), $"layout {layout}: centre");
            foreach (var s in spawns)
            {
                Assert.True(nav.IsWalkable(s.Node.Position), $"layout {layout}: spawn at {s.Node.Position}");
                Assert.True(nav.AreConnected(start.Node.Position, s.Node.Position));
            }

            // About 14 to 20 units across.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            // Min and max start at the opposite extremes, so the first piece's bounds replace both
            // and the rest only widen them.
            foreach (var r in clone.GetComponentsInChildren<MeshRenderer>())
            {
                r.GetWorldBounds(out var a, out var b);
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, b);
            }
            Assert.InRange(max.X - min.X, 14f, 20.5f);
            Assert.InRange(max.Z - min.Z, 14f, 20.5f);
        }
    }

    [Fact]
    public void The_water_is_a_trigger_on_the_water_layer_below_the_island_top()
    {
        using var g = new GameHarness();
        var water = g.Scene.FindObject(StageContent.WaterName)!;
        Assert.Same(g.Parts.Stage.Water, water);
        Assert.Equal(Layers.Water, water.Layer);
        var volume = water.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        // Height of the volume's upper face: the object's height plus the box centre's offset plus
        // half the box's height. It has to lie more than 1 unit under the floor, so that a fighter
        // standing on the island does not touch the trigger.
        float top = water.Node.Position.Y + volume.Center.Y + volume.Size.Y * 0.5f;
        Assert.True(top < StageContent.FloorTop - 1f);
        Assert.True(volume.Size.X > 60f && volume.Size.Z > 60f);
        Assert.NotNull(water.GetComponent<WaterSurface>());
    }

    [Fact]
    public void The_main_camera_looks_along_z_pitched_down_and_every_island_fills_the_portrait_height()
    {
        using var g = new GameHarness();
        var cam = g.Parts.MainCamera;
        Assert.Equal("MainCamera", cam.Owner.Tag);
        var f = cam.Node.Forward;
        Assert.Equal(0f, f.X, 3);
        // Forward has length 1, so its downward part is the sine of the pitch: −f.Y = 0.5 gives 30
        // degrees, 0.707 gives 45.
        float pitch = MathF.Asin(-f.Y) * 180f / MathF.PI;
        Assert.InRange(pitch, 35f, 60f);

        // From the start every layout reaches past the middle of the picture's top and bottom halves: the island,
        // not the water, fills the screen's height (its sides may run off a portrait screen).
        foreach (var (_, pieces, _) in StageContent.Layouts())
        {
            // Starts inverted (top 0, bottom 1), so a layout with no visible sample fails the
            // check at the end instead of passing it.
            float top = 0f, bottom = 1f;
            foreach (var p in pieces)
            {
                // A box counts with half its shorter side, a length that stays inside it however
                // it is turned: 10 by 6 gives 3. For other shapes Size.X itself is used as the
                // radius.
                float r = p.Shape == StageContent.Shape.Box ? MathF.Min(p.Size.X, p.Size.Y) * 0.5f : p.Size.X;
                foreach (float dz in new[] { -r, r })
                {
                    var v = cam.WorldToViewportPoint(new Vector3(p.Center.X, 0f, p.Center.Y + dz), 1080f / 1920f);
                    // A point off the left or right edge is skipped, since its height would not
                    // prove that the island is seen there.
                    if (v.X < 0f || v.X > 1f) continue;
                    top = MathF.Max(top, v.Y);
                    bottom = MathF.Min(bottom, v.Y);
                }
            }
            Assert.True(top > 0.65f && bottom < 0.3f, $"island spans {bottom:0.00}..{top:0.00} of the height");
        }
    }
}
