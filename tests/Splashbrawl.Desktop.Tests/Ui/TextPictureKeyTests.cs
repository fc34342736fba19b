/*
 * Checks the key under which TextCache keeps a text's drawn picture, without drawing anything.
 * MakeText builds a scene with one label in a headless host, Layers wraps that label with fixed
 * layout numbers, and KeyOf turns the layers and a corner into a key and a whole-pixel position.
 * Keys are compared by equality, so the tests build fresh layers around one text and change a
 * single input at a time.
 */
using System.Numerics;
using Raylib_cs;
using Splashbrawl.Desktop.Ui;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Desktop.Tests.Ui;

/// <summary>
/// A text's picture is kept under its look and the fraction of a pixel its box starts at: moved by whole pixels
/// it shows the same picture, any other change draws it anew.
/// </summary>
public class TextPictureKeyTests
{
    private sealed class OneText : ISceneBuilder
    {
        public Text Text = null!;

        public void Build(Scene scene)
        {
            var canvas = scene.Create("Canvas").AddComponent<Canvas>();
            Text = canvas.Rect.CreateChild("Label").Owner.AddComponent<Text>();
            Text.Value = "123";
            Text.OutlineWidth = 4f;
        }
    }

    private static Text MakeText()
    {
        // Build must have run by the time Load returns, because the field is read straight after
        // and is null until then.
        var scene = new OneText();
        new HeadlessHost().Load(scene);
        return scene.Text;
    }

    /// <summary>
    /// The first argument is null and the font is the default, so this serves only as long as
    /// making a key needs neither.
    /// </summary>
    private static InterfaceRenderer.TextLayers Layers(Text text, float shade = 1f, float fontSize = 40f)
        => new(null!, default(Font), text, new Vector2(200, 60), 10f, 44f, fontSize, 1, 1f, shade);

    [Theory]
    [InlineData(10f, 20f, 11f, 20f)]
    [InlineData(10.25f, 20.5f, 13.25f, 7.5f)]
    [InlineData(0f, 0f, -4f, 300f)]
    public void A_move_by_whole_pixels_keeps_the_key(float x, float y, float x2, float y2)
    {
        var text = MakeText();
        var a = TextCache.KeyOf(Layers(text), new Vector2(x, y), out var wholeA);
        var b = TextCache.KeyOf(Layers(text), new Vector2(x2, y2), out var wholeB);
        Assert.Equal(a, b);
        // The position is floored and split off from the key: 10.25 gives 10 and 13.25 gives 13,
        // and both leave the same 0.25.
        Assert.Equal(new Vector2(MathF.Floor(x), MathF.Floor(y)), wholeA);
        Assert.Equal(new Vector2(MathF.Floor(x2), MathF.Floor(y2)), wholeB);
    }

    [Fact]
    public void A_fraction_of_a_pixel_the_value_a_colour_the_shade_or_the_size_changes_the_key()
    {
        var text = MakeText();
        var corner = new Vector2(10f, 20f);
        var key = TextCache.KeyOf(Layers(text), corner, out _);
        Assert.NotEqual(key, TextCache.KeyOf(Layers(text), corner + new Vector2(0.5f, 0f), out _));
        Assert.NotEqual(key, TextCache.KeyOf(Layers(text, shade: 0.5f), corner, out _));
        Assert.NotEqual(key, TextCache.KeyOf(Layers(text, fontSize: 41f), corner, out _));
        text.Value = "124";
        Assert.NotEqual(key, TextCache.KeyOf(Layers(text), corner, out _));
        text.Value = "123";
        // Putting the old value back must give an equal key, so the key follows the content and
        // not the number of changes.
        Assert.Equal(key, TextCache.KeyOf(Layers(text), corner, out _));
        text.OutlineColor = new Platform.Rendering.Color(1f, 0f, 0f, 1f);
        Assert.NotEqual(key, TextCache.KeyOf(Layers(text), corner, out _));
    }
}
