/*
 * Checks text editing at two levels. The theory sends characters and keys straight to one field
 * through Apply, runs no further frames, and compares the value, clipboard and caret range. The
 * fact takes the longer route: taps choose the focused field, scripted keys are followed by an
 * engine frame, and only then are the values compared.
 */
using System.Numerics;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public sealed class TextFieldTests
{
    // Steps: "t:text" types, "k:Key" presses a key, "K:Key" presses it with Shift, "c:text" puts text on the clipboard.
    [Theory]
    [InlineData(0, "", "t:Velmora", "Velmora", "")]
    [InlineData(5, "", "t:Velmora", "Velmo", "")]
    [InlineData(0, "", "t:abc|k:Left|k:Left|t:X", "aXbc", "")]
    [InlineData(0, "", "t:abc|k:Backspace|k:Home|k:Delete", "b", "")]
    [InlineData(0, "", "t:hello|K:Left|K:Left|t:p", "help", "")]
    [InlineData(0, "", "t:hello|k:SelectAll|t:x", "x", "")]
    [InlineData(0, "", "t:hello|k:Home|K:End|k:Cut", "", "hello")]
    [InlineData(0, "", "t:hello|K:Home|k:Copy|k:End|k:Paste", "hellohello", "hello")]
    [InlineData(8, "", "c:two\nlines|k:Paste", "two line", "two\nlines")]
    [InlineData(6, "", "t:abcdef|K:Left|K:Left|c:XYZ|k:Paste", "abcdXY", "XYZ")]
    [InlineData(0, "", "t:a\tb\u0007c", "a bc", "")]
    [InlineData(0, "", "k:Backspace|k:Delete|k:Left", "", "")]
    public void Edits_land_as_a_keyboard_would_make_them(int limit, string start, string steps, string expected, string clipboard)
    {
        using var f = new UiFixture();
        // Each row gets its own clipboard, so a row that never fills it expects an empty string
        // rather than a leftover.
        f.Engine.SetService<IClipboard>(new MemoryClipboard());
        var field = TextFieldFactory.TextField(f.Root, "name", Vector2.Zero, new Vector2(400, 60), "Your name", limit);
        field.Value = start;
        foreach (var step in steps.Split('|'))
        {
            // Drops the letter and colon, so "t:abc" gives "abc". Typed text cannot contain '|',
            // which separates the steps.
            var arg = step[2..];
            switch (step[0])
            {
                case 't':
                    foreach (var ch in arg) field.Apply(TextInputEvent.Typed(ch));
                    break;
                case 'c':
                    f.Engine.GetService<IClipboard>()!.SetText(arg);
                    break;
                default:
                    field.Apply(TextInputEvent.Press(Enum.Parse<TextKey>(arg), shift: step[0] == 'K'));
                    break;
            }
        }
        Assert.Equal(expected, field.Value);
        // The clipboard keeps its raw text: pasting two lines at limit 8 puts "two line" in the
        // field, the break turned into a space, while the clipboard still holds the line break.
        Assert.Equal(clipboard, f.Engine.GetService<IClipboard>()!.GetText());
        Assert.InRange(field.Caret, 0, field.Value.Length);
    }

    [Fact]
    public void Typing_reaches_only_the_focused_field_and_a_press_elsewhere_ends_the_focus()
    {
        using var f = new UiFixture();
        var keyboard = new ScriptedTextInput();
        f.Engine.SetService<ITextInput>(keyboard);
        var a = TextFieldFactory.TextField(f.Root, "a", new Vector2(0, 100), new Vector2(400, 60), "", 0);
        var b = TextFieldFactory.TextField(f.Root, "b", new Vector2(0, -100), new Vector2(400, 60), "", 0);
        var submitted = new List<string>();
        a.OnSubmit.AddListener(submitted.Add);
        f.Frame();

        // Canvas y points up and screen y down, so the field at +100 is tapped at 360 - 100 = 260
        // and the other at 460.
        f.Tap(new Vector2(640, 260));
        Assert.True(a.IsFocused);
        keyboard.Type("Ann");
        // Submitted before any frame runs, yet the listener must receive the whole "Ann", so the
        // letters have to be applied ahead of the key.
        keyboard.Press(TextKey.Submit);
        f.Frame();
        Assert.Equal("Ann", a.Value);
        Assert.Equal(["Ann"], submitted);

        f.Tap(new Vector2(640, 460));
        Assert.False(a.IsFocused);
        Assert.True(b.IsFocused);
        keyboard.Type("Bo");
        f.Frame();
        Assert.Equal(("Ann", "Bo"), (a.Value, b.Value));

        f.Tap(new Vector2(100, 100));
        keyboard.Type("x");
        f.Frame();
        Assert.False(b.IsFocused);
        Assert.Equal("Bo", b.Value);
    }
}
