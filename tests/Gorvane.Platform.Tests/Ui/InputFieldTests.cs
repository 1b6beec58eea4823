/*
 * Drives a text field through simulated clicks, keys and clipboard events, then checks its text,
 * caret, selection and scrolling. Most tests start from Field, which builds a scene holding one
 * focused single-line field; the multi-line test builds its own. Shortcuts are queued by hand as
 * TextInputEvents and handled by the following Host.Step, so the step must come before the
 * assertion. What the user would see is read from the Text, Caret and Placeholder children under
 * "Text Area", apart from the field's own Text.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;

namespace Gorvane.Platform.Tests.Ui;

public class InputFieldTests
{
    /// <summary>
    /// Runs setup before the click, so limits and content type are in force when the field gains
    /// focus. The caller owns the returned scene and must dispose it, hence the "using var _ = s"
    /// in the tests.
    /// </summary>
    private static (UiTestScene, InputField) Field(Action<InputField>? setup = null)
    {
        InputField? f = null;
        var s = new UiTestScene(root =>
        {
            f = Widgets.InputField(root, "Name", "Your name");
            f.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 44), Vector2.Zero);
            setup?.Invoke(f);
        });
        s.Host.Click("Canvas/Name");
        return (s, f!);
    }

    [Fact]
    public void TypingMovesTheCaretAndShiftArrowsSelectTextThatTypingReplaces()
    {
        var (s, f) = Field();
        using var _ = s;
        Assert.True(f.IsFocused);
        s.Host.Type("Gorvane");
        Assert.Equal(("Gorvane", 7), (f.Text, f.CaretPosition));
        // The caret goes from 7 to 5, then the two shifted presses extend a selection back to 3,
        // covering characters 3 and 4, "va". Typing "XY" replaces them and leaves the caret at 3 +
        // 2 = 5.
        s.Host.Key(UiKey.Left);
        s.Host.Key(UiKey.Left);
        s.Host.Key(UiKey.Left, shift: true);
        s.Host.Key(UiKey.Left, shift: true);
        Assert.Equal("va", f.SelectedText);
        s.Host.Type("XY");
        Assert.Equal(("GorXYne", 5), (f.Text, f.CaretPosition));
        s.Host.Key(UiKey.Home);
        s.Host.Key(UiKey.Delete);
        s.Host.Key(UiKey.End);
        s.Host.Key(UiKey.Backspace);
        Assert.Equal("orXYn", f.Text);
        // This event selects the whole text, which is why the following "New" replaces "orXYn"
        // instead of being added to it.
        s.Host.Events.Input.Keys.Enqueue(new TextInputEvent(UiKey.None, "a", false, true));
        s.Host.Step();
        s.Host.Type("New");
        Assert.Equal("New", f.Text);
        Assert.False(s.Find<Text>("Canvas/Name/Text Area/Placeholder").Enabled);
    }

    [Fact]
    public void AMultiLineFieldWrapsAtItsWidthTakesReturnAsANewLineAndKeepsTheCaretInView()
    {
        InputField? f = null;
        using var s = new UiTestScene(root =>
        {
            f = Widgets.InputField(root, "Report", "", multiLine: true);
            f.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 100), Vector2.Zero);
        });
        s.Host.Click("Canvas/Report");
        var words = string.Join(" ", Enumerable.Range(1, 40).Select(i => "word" + i));
        s.Host.Type(words);
        s.Host.Key(UiKey.Return);
        s.Host.Type("last line");
        Assert.Equal(words + "\nlast line", f!.Text);

        var shown = s.Find<Text>("Canvas/Report/Text Area/Text");
        // The Text child holds the wrapped lines joined by newlines, while f.Text holds just the
        // one newline typed with Return. Splitting the shown value therefore gives the visual
        // lines.
        var lines = shown.Value.Split('\n');
        Assert.True(lines.Length >= 6, shown.Value);
        Assert.Equal("last line", lines[^1]);
        // Broken only between words, each line within the field.
        Assert.Equal(words.Split(' '), lines[..^1].SelectMany(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        var area = s.Find<Mask>("Canvas/Report/Text Area").GameObject.RectTransform!.ScreenRect;
        // Trailing spaces are trimmed before measuring, as a space left at a wrap may hang past
        // the edge unseen.
        foreach (var l in lines) Assert.True(TextLayout.Measure(l.TrimEnd(), shown.Style).X <= area.Width, l);

        var caret = s.Find<Image>("Canvas/Report/Text Area/Caret").Rect.ScreenRect;
        Assert.True(caret.Y >= area.Y - 0.5f && caret.YMax <= area.YMax + 0.5f, $"caret {caret} outside {area}");
        Assert.True(f.ScrollY > 0);
        for (var i = 0; i < lines.Length; i++) s.Host.Key(UiKey.Up);
        Assert.Equal((0, 0f), (f.CaretLine, f.ScrollY));
    }

    [Fact]
    public void MaxLengthHoldsForTypingAndForPastingALongText()
    {
        var (s, f) = Field(x => x.CharacterLimit = 10);
        using var _ = s;
        s.Host.Type("abcdef");
        // Six characters are in and the limit is 10, so only "0123" of this long text fits.
        s.Host.Events.Clipboard.Text = "0123456789" + new string('z', 5000) + "\nend";
        s.Host.Events.Input.Keys.Enqueue(new TextInputEvent(UiKey.None, "v", false, true));
        s.Host.Step();
        Assert.Equal("abcdef0123", f.Text);
        Assert.Equal(10, f.CaretPosition);
        s.Host.Type("!");
        Assert.Equal("abcdef0123", f.Text);
        // Replacing a selection frees its room first.
        f.Select(2, 6);
        // Removing "cdef" leaves six characters, which gives room for four: "WXYZ" goes in and "+"
        // is dropped.
        s.Host.Type("WXYZ+");
        Assert.Equal("abWXYZ0123", f.Text);
    }

    [Fact]
    public void PasswordsShowBulletsAndCannotBeCopiedOut()
    {
        var (s, f) = Field(x => x.ContentType = InputContentType.Password);
        using var _ = s;
        s.Host.Type("s3cret");
        Assert.Equal(new string(InputField.MaskChar, 6), s.Find<Text>("Canvas/Name/Text Area/Text").Value);
        // A known value is put on the clipboard first, so a copy that wrote anything, even the
        // bullets, would show up.
        s.Host.Events.Clipboard.Text = "before";
        f.SelectAll();
        s.Host.Events.Input.Keys.Enqueue(new TextInputEvent(UiKey.None, "c", false, true));
        s.Host.Step();
        Assert.Equal("before", s.Host.Events.Clipboard.Text);
    }

    [Fact]
    public void ReturnSubmitsAndCopyPasteRoundTrips()
    {
        var (s, f) = Field();
        using var _ = s;
        var submitted = new List<string>();
        f.OnSubmit.AddListener(submitted.Add);
        s.Host.Type("hello world");
        f.Select(0, 5);
        s.Host.Events.Input.Keys.Enqueue(new TextInputEvent(UiKey.None, "x", false, true));
        s.Host.Step();
        Assert.Equal(("hello", " world"), (s.Host.Events.Clipboard.Text, f.Text));
        // The cut left " world"; pasting at its end gives " worldhello". Return in a single-line
        // field passes that text to OnSubmit rather than adding a newline.
        s.Host.Key(UiKey.End);
        s.Host.Events.Input.Keys.Enqueue(new TextInputEvent(UiKey.None, "v", false, true));
        s.Host.Step();
        s.Host.Key(UiKey.Return);
        Assert.Equal(new[] { " worldhello" }, submitted);
    }

    [Fact]
    public void DraggingSelectsAndADoubleClickSelectsAWord()
    {
        var (s, f) = Field();
        using var _ = s;
        s.Host.Type("roll the dice");
        var r = s.Find<Text>("Canvas/Name/Text Area/Text").Rect.ScreenRect;
        // Fixed metrics at 22 units: "roll" is 0.55+0.55+0.3+0.3 em.
        float X(int chars) => r.X + f.CaretX(chars);
        // "roll the" is eight characters, so the drag ends at gap 8. Gap 10 used below lies inside
        // "dice", which starts at character 9.
        s.Host.DragFromTo(new System.Numerics.Vector2(X(0) + 1, r.Center.Y), new System.Numerics.Vector2(X(8), r.Center.Y));
        Assert.Equal("roll the", f.SelectedText);
        s.Host.ClickAt(new System.Numerics.Vector2(X(10), r.Center.Y));
        s.Host.ClickAt(new System.Numerics.Vector2(X(10), r.Center.Y));
        Assert.Equal("dice", f.SelectedText);
    }

    [Fact]
    public void ClickingInTheTextPutsTheCaretThereAndTheCaretBlinks()
    {
        var (s, f) = Field();
        using var _ = s;
        s.Host.Type("aaaa");
        s.Host.Advance(0.5); // not a double click
        var textRect = s.Find<Text>("Canvas/Name/Text Area/Text").Rect.ScreenRect;
        // Fixed metrics: "a" is 0.55 em at 22 units, so the second gap is about 24 units in.
        s.Host.ClickAt(new Vector2(textRect.X + 0.55f * 22 * 2, textRect.Center.Y));
        Assert.Equal(2, f.CaretPosition);
        var caret = s.Find<Image>("Canvas/Name/Text Area/Caret");
        var seen = new HashSet<bool>();
        // The set reaches two entries only if the caret was both shown and hidden during these 70
        // frames.
        for (var i = 0; i < 70; i++) { s.Host.Step(); seen.Add(caret.Enabled); }
        Assert.Equal(2, seen.Count);
    }
}
