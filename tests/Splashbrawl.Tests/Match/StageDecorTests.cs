/*
 * Checks the scenery put on a stage against the layout and colour that the loaded stage chose. Two
 * tests start a GameHarness whose setup callback writes the stored stage number, then read the
 * finished dressing from g.Parts.Stage.Decor.Current; the third compares the static SceneLook
 * tables without starting a game. The number has to be written in that callback, because the stage
 * is chosen while the scene loads.
 */
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Tests.Match;

public class StageDecorTests
{
    /// <summary>
    /// The layout is the stored number modulo 5 and the colour its quotient by 5, so 13 gives
    /// layout 3 and colour 2. The five cases reach all four colours.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(19)]
    public void Every_stage_is_dressed_for_its_layout_and_colour_without_anything_that_blocks(int stored)
    {
        using var g = new GameHarness(p => p.SetInt(Constant.StageKey, stored));
        var stage = g.Parts.Stage.Manager;
        var decor = g.Parts.Stage.Decor.Current!;
        Assert.StartsWith(stage.StageList[stage.LayoutIndex].Name + "_Decor", decor.Name);
        Assert.Empty(decor.GetComponentsInChildren<Collider>(true));
        Assert.Empty(decor.GetComponentsInChildren<NavSurface>(true));

        var theme = SceneLook.Themes[stage.ColorIndex];
        var slots = new Dictionary<string, MeshRenderer>();
        // Keyed by owner name: where two renderers share a name the later one replaces the
        // earlier, so one per slot is checked.
        foreach (var r in decor.GetComponentsInChildren<MeshRenderer>()) slots[r.Owner.Name] = r;
        foreach (var slot in new[] { StageDecor.SideSlot, StageDecor.BeachSlot, StageDecor.FoamSlot, StageDecor.RockSlot })
            Assert.True(slots.ContainsKey(slot), $"no {slot}");
        Assert.Equal(theme.Side, slots[StageDecor.SideSlot].DrawMaterial!.Color);
        Assert.Equal(theme.Beach, slots[StageDecor.BeachSlot].DrawMaterial!.Color);
        // The top's texture is a shade of the stage colour.
        var top = stage.StageColor[stage.ColorIndex];
        var grass = slots.TryGetValue(StageDecor.GrassSlot, out var gr) ? gr : slots[StageDecor.LightSlot];
        var c = grass.DrawMaterial!.Color;
        // Compares the ratio of red to green, whatever the brightness: (0.2, 0.4) against (0.4,
        // 0.8) gives 0.2 × 0.8 − 0.4 × 0.4 = 0. Blue is not compared.
        Assert.True(MathF.Abs(c.R * top.G - c.G * top.R) < 0.15f, "a shade of the stage colour");
    }

    [Fact]
    public void A_load_dresses_only_the_layout_it_shows()
    {
        using var g = new GameHarness(p => p.SetInt(Constant.StageKey, 2));
        var shown = g.Parts.Stage.Decor.Current!;
        var dressings = g.FindAll<MeshRenderer>().Select(r => r.Owner.Parent)
            .Where(o => o != null && o.Name.Contains("_Decor")).Distinct().ToList();
        Assert.Equal(new[] { shown }, dressings);
    }

    [Fact]
    public void The_four_stage_colours_stand_on_four_different_kinds_of_ground()
    {
        var sides = SceneLook.Themes.Select(t => t.Side).Distinct().Count();
        var beaches = SceneLook.Themes.Select(t => t.Beach).Distinct().Count();
        Assert.Equal(SceneLook.StageColors.Length, SceneLook.Themes.Length);
        Assert.Equal(4, sides);
        Assert.Equal(4, beaches);
    }
}
