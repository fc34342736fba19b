/*
 * Checks how a text field edits its value, shows it and shares the keyboard with the menu
 * controls. Form builds a canvas with the field above a button and counts submits, button presses
 * and backs in one array. Each test then queues typed text or keys on the host and steps a frame
 * before reading the field, because input only takes effect when the host steps. Which element has
 * the focus decides whether a letter is typed or steers.
 */
using System.Numerics;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class TextFieldTests
{
    // A field at the top with a button under it; the canvas's back counted.
    private static UiTestScene Form(out TextField field, out Button below, out int[] counts, Func<char, bool>? accepts = null, int max = 64)
    {
        // Lambdas cannot capture out parameters, so the scene is built into locals that are copied
        // out at the end.
        TextField f = null!;
        Button b = null!;
        var n = new int[3]; // submits, presses of the button below, backs
        var t = Start(root =>
        {
            var box = Box(root, "field", Vector2.Zero, new(540, 1400), new(800, 120));
            f = box.Owner.AddComponent<TextField>();
            f.Display = UiKit.Label(box, "Text", "", 60, Color.White);
            f.Placeholder = "Room code";
            f.Accepts = accepts;
            f.MaxLength = max;
            // The tests type straight after the first frame without focusing anything, so the
            // field and not the button below has to get the focus at the start.
            f.Button.FocusPriority = 1;
            f.Button.OnClick.AddListener(() => n[0]++);
            b = ButtonAt(root, "below", new(540, 1000), new(400, 120), () => n[1]++);
            root.Owner.GetComponent<Canvas>()!.OnBack.AddListener(() => n[2]++);
        });
        t.Host.Step();
        field = f; below = b; counts = n;
        return t;
    }

    // t:TEXT types, < > move the cursor (arrows), B backspace, D delete, H home, E end.
    [Theory]
    [InlineData("t:abc", "abc", 3)]
    [InlineData("t:abc,<,<,t:X", "aXbc", 2)]
    [InlineData("t:abc,B,B", "a", 1)]
    [InlineData("t:abc,H,D,>", "bc", 1)]
    [InlineData("t:abc,H,B,E,t:d", "abcd", 4)]
    [InlineData("B,D,<,t:1", "1", 1)]
    [InlineData("t:ab,<,<,<,<,t:Z", "Zab", 1)]
    public void Keys_edit_the_value_at_the_cursor(string script, string value, int cursor)
    {
        var t = Form(out var field, out _, out _);
        Assert.True(field.Editing);
        // One frame for each step, so every edit sees the cursor left by the one before. In
        // "t:abc,<,<,t:X" the cursor goes from 3 to 1, X goes in there, and the result is aXbc
        // with the cursor at 2.
        foreach (var step in script.Split(','))
        {
            // Any name not listed counts as End, so a mistyped step in a script would not be
            // reported.
            if (step.StartsWith("t:")) t.Host.Type(step[2..]);
            else t.Host.KeyTap(step switch { "<" => KeyCode.Left, ">" => KeyCode.Right, "B" => KeyCode.Backspace, "D" => KeyCode.Delete, "H" => KeyCode.Home, _ => KeyCode.End });
            t.Host.Step();
        }
        Assert.Equal(value, field.Value);
        Assert.Equal(cursor, field.Cursor);
    }

    [Fact]
    public void Only_accepted_characters_go_in_up_to_the_longest_and_the_display_shows_cursor_or_placeholder()
    {
        var t = Form(out var field, out var below, out _, accepts: char.IsAsciiLetter, max: 6);
        // The hyphen, the space and the 1 are refused and do not count towards the six allowed, so
        // a to f go in and g and h are left out.
        t.Host.Type("ab-c 1defgh");
        t.Host.Step();
        Assert.Equal("abcdef", field.Value);
        Assert.Equal("abcdef|", field.Display!.Value);
        // The placeholder needs both an empty value and a field without the focus, so the value is
        // cleared and the focus moved away.
        field.Value = "";
        t.Host.Scene.GetSystem<UiSystem>().Focus(below);
        t.Host.Step();
        Assert.False(field.Editing);
        Assert.Equal("Room code", field.Display.Value);
        // A value set from code passes the same filter as typed text. The field is not being
        // edited, so no cursor bar is shown.
        field.Value = "x-y";
        t.Host.Step();
        Assert.Equal("xy", field.Display.Value);
    }

    [Fact]
    public void While_typing_the_key_sets_letters_type_and_only_arrows_enter_and_escape_steer()
    {
        var t = Form(out var field, out var below, out var counts);
        var ui = t.Host.Scene.GetSystem<UiSystem>();
        // W (up), S (down), Q (back), Space (confirm) and P (pause) of the left keys are letters here.
        t.Host.Type("wsq p");
        // Sent in the same frame as the text. It must remove the p typed just before it and leave
        // the space.
        t.Host.KeyTap(KeyCode.Backspace);
        t.Host.Step();
        Assert.Equal("wsq ", field.Value);
        Assert.Same(field.Button, ui.FocusedButton);
        Assert.False(t.Host.Pause.IsPaused);
        // None of the letters may have submitted the field, pressed the button or gone back.
        Assert.Equal(new[] { 0, 0, 0 }, counts);
        Assert.True(t.Host.Keyboard.TextEntry);

        t.Host.KeyTap(KeyCode.Enter);
        t.Host.Step();
        Assert.Equal(1, counts[0]);
        t.Host.PressBack();
        t.Host.Step();
        Assert.Equal(1, counts[2]);

        // Down leaves the field; from there the left keys steer again and nothing is typed.
        t.Host.KeyTap(KeyCode.Down);
        t.Host.Step();
        Assert.Same(below, ui.FocusedButton);
        Assert.False(t.Host.Keyboard.TextEntry);
        t.Host.KeyTap(KeyCode.Space);
        t.Host.Step();
        Assert.Equal(1, counts[1]);
        // W moves the focus up onto the field without typing itself there.
        t.Host.Type("w");
        t.Host.Step();
        Assert.Same(field.Button, ui.FocusedButton);
        // One more frame, in case the letter that moved the focus only reached the field after it
        // had become the focused one.
        t.Host.Step();
        Assert.Equal("wsq ", field.Value);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_moment()
    {
        var t = Form(out var field, out _, out _);
        t.Host.Type("abcdefghij");
        t.Host.Step();
        // The key stays down from here on. The first character goes at once, and nothing more
        // within the next 0.3 s.
        t.Host.KeyDown(KeyCode.Backspace);
        t.Host.Step();
        Assert.Equal("abcdefghi", field.Value);
        t.Host.StepSeconds(0.3f);
        Assert.Equal("abcdefghi", field.Value);
        t.Host.StepSeconds(0.3f);
        // After about 0.6 s the repeat has removed two to six more of the nine characters. The
        // range leaves the exact delay and rate open.
        Assert.InRange(field.Value.Length, 3, 7);
        t.Host.KeyUp(KeyCode.Backspace);
        t.Host.Step();
        // Taken after the release, so any further loss would mean the repeat had kept running.
        int left = field.Value.Length;
        t.Host.StepSeconds(0.5f);
        Assert.Equal(left, field.Value.Length);
    }
}
