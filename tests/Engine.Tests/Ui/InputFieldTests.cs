/*
 * Drives an InputField with simulated clicks, keys and clipboard, then checks its text, caret,
 * selection, events and displayed text. Each test owns a Field, which wraps a fixture and records
 * the three events in lists, so both the values reported and how often they were reported can be
 * compared. A test clicks the field before typing, since keys reach it only while it is focused.
 * Text assigned from code needs no focus.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class InputFieldTests
{
    /// <summary>
    /// Owns its UiFixture and disposes it, hence the using in each test. The lists fill in the
    /// order the events fire.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Input;
        public readonly List<string> Changes = new(), Ends = new(), Submits = new();

        /// <summary>
        /// A limit of 0 means no limit: the tests that leave it so type up to 80 characters. The
        /// closing step runs a frame before any test input arrives.
        /// </summary>
        public Field(ContentType type = ContentType.Standard, int limit = 0)
        {
            Input = Controls.InputField(Ui.Root, "Nome", type);
            Input.CharacterLimit = limit;
            Input.OnValueChanged.AddListener(Changes.Add);
            Input.OnEndEdit.AddListener(Ends.Add);
            Input.OnSubmit.AddListener(Submits.Add);
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_reports_each_change()
    {
        using var f = new Field();
        f.Ui.Click(f.Input);
        Assert.True(f.Input.IsFocused);
        // The whole string arrives as one change, which is why Changes gets "Zé Cara" once and not
        // seven growing entries.
        f.Ui.Type("Zé Cara");
        f.Ui.Press(KeyCode.Backspace);
        Assert.Equal("Zé Car", f.Input.Text);
        // Home puts the caret at 0 and the arrow at 1, so "!" goes in after "Z" and leaves the
        // caret at 2. Delete then removes the "é" ahead of it and the caret stays at 2.
        f.Ui.Press(KeyCode.Home);
        f.Ui.Press(KeyCode.RightArrow);
        f.Ui.Type("!");
        Assert.Equal("Z!é Car", f.Input.Text);
        f.Ui.Press(KeyCode.Delete);
        Assert.Equal("Z! Car", f.Input.Text);
        Assert.Equal(2, f.Input.CaretPosition);
        Assert.Equal(new[] { "Zé Cara", "Zé Car", "Z!é Car", "Z! Car" }, f.Changes);
        Assert.Equal("Z! Car", f.Input.TextComponent!.Value);
        // The field is still focused, so no end of edit has been reported.
        Assert.Empty(f.Ends);
    }

    [Fact]
    public void A_selection_is_replaced_by_typing_and_paste_comes_from_the_clipboard()
    {
        using var f = new Field();
        f.Input.Text = "hello world";
        f.Ui.Click(f.Input);
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal("hello world", f.Input.SelectedText);
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("hello world", f.Ui.Backend.Clipboard);
        f.Ui.Type("x");
        Assert.Equal("x", f.Input.Text);
        // The line break is dropped on paste and the letters on both sides of it are joined.
        f.Ui.Backend.Clipboard = "abc\ndef";
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("xabcdef", f.Input.Text);
        // Shift+Left selects backwards; Control+X cuts.
        f.Ui.Backend.Enqueue(i => i.SetKey(KeyCode.LeftShift, true));
        // Left must go up between the two presses to count twice, while Shift stays down
        // throughout. The caret moves from 7 to 5 in "xabcdef", which selects "ef".
        f.Ui.Backend.Enqueue(i => i.SetKey(KeyCode.LeftArrow, true));
        f.Ui.Backend.Enqueue(i => i.SetKey(KeyCode.LeftArrow, false));
        f.Ui.Backend.Enqueue(i => i.SetKey(KeyCode.LeftArrow, true));
        f.Ui.Backend.Enqueue(i => { i.SetKey(KeyCode.LeftArrow, false); i.SetKey(KeyCode.LeftShift, false); });
        f.Ui.Flush();
        Assert.Equal("ef", f.Input.SelectedText);
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("xabcd", f.Input.Text);
        Assert.Equal("ef", f.Ui.Backend.Clipboard);
    }

    [Fact]
    public void Password_mode_shows_marks_and_never_copies()
    {
        using var f = new Field(ContentType.Password);
        f.Ui.Click(f.Input);
        f.Ui.Type("s3nh@");
        Assert.Equal("s3nh@", f.Input.Text);
        // Text keeps the real characters, and only the displayed value is swapped for marks, one
        // for each of the five characters.
        Assert.Equal("•••••", f.Input.TextComponent!.Value);
        f.Ui.Step();
        Assert.DoesNotContain("s3nh", f.Ui.Drawn.GlyphText);
        Assert.Contains("•••••", f.Ui.Drawn.GlyphText);
        // A known clipboard value shows that neither chord wrote to it. The unchanged text below
        // shows that a refused cut deletes nothing either.
        f.Ui.Backend.Clipboard = "before";
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.A);
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.C);
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("before", f.Ui.Backend.Clipboard);
        Assert.Equal("s3nh@", f.Input.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        using var f = new Field(limit: 5);
        f.Ui.Click(f.Input);
        f.Ui.Type("abcdefg");
        Assert.Equal("abcde", f.Input.Text);
        f.Ui.Type("h");
        Assert.Equal("abcde", f.Input.Text);
        // Home and Delete leave "bcde", one short of the limit, so only the first character of the
        // pasted "XYZ" fits and it lands at the caret.
        f.Ui.Press(KeyCode.Home);
        f.Ui.Press(KeyCode.Delete);
        f.Ui.Backend.Clipboard = "XYZ";
        f.Ui.Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("Xbcde", f.Input.Text);
        f.Input.Text = "0123456789";
        Assert.Equal("01234", f.Input.Text);
        // Lowering the limit cuts text already in the field at once, without waiting for an edit.
        f.Input.CharacterLimit = 3;
        Assert.Equal("012", f.Input.Text);
    }

    /// <summary>
    /// The leading minus stays and the later one goes. The second decimal point is dropped but the
    /// digit after it is kept, giving 1.52. Accented letters count as alphanumeric, while the space
    /// does not. Even the standard type refuses a tab.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(ContentType.DecimalNumber, "1.5.2x", "1.52")]
    [InlineData(ContentType.Pin, "12-34", "1234")]
    [InlineData(ContentType.Alphanumeric, "ação 7!", "ação7")]
    [InlineData(ContentType.Standard, "tab\there", "tabhere")]
    public void The_content_type_filters_what_is_typed(ContentType type, string typed, string expected)
    {
        using var f = new Field(type);
        f.Ui.Click(f.Input);
        f.Ui.Type(typed);
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_once()
    {
        using var f = new Field();
        f.Ui.Click(f.Input);
        f.Ui.Type("Comandante");
        f.Ui.Press(KeyCode.Return);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "Comandante" }, f.Submits);
        Assert.Equal(new[] { "Comandante" }, f.Ends);
        // Typing after the end of the edit goes nowhere until the field is pressed again.
        f.Ui.Type("x");
        Assert.Equal("Comandante", f.Input.Text);
        f.Ui.Click(f.Input);
        Assert.True(f.Input.IsFocused);
        // Submitting again with unchanged text still raises OnSubmit, and the keypad key counts
        // like Return.
        f.Ui.Press(KeyCode.KeypadEnter);
        Assert.Equal(2, f.Submits.Count);
    }

    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_ends_the_edit()
    {
        using var f = new Field();
        f.Input.Text = "antes";
        f.Ui.Click(f.Input);
        f.Ui.Type(" depois");
        // The restore comes before the end of the edit is reported, so OnEndEdit carries "antes"
        // and not the abandoned text.
        f.Ui.Press(KeyCode.Escape);
        Assert.Equal("antes", f.Input.Text);
        Assert.Equal(new[] { "antes" }, f.Ends);
        Assert.Empty(f.Submits);

        f.Ui.Click(f.Input);
        f.Ui.Type("!");
        // A point near the screen corner, outside the field. Leaving this way keeps what was
        // typed, unlike Escape.
        f.Ui.Click(new Vector2(5, 5));
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "antes", "antes!" }, f.Ends);
    }

    [Fact]
    public void A_press_places_the_caret_between_the_characters_under_it()
    {
        using var f = new Field();
        f.Input.Text = "abcdef";
        f.Ui.Step();
        var info = f.Input.TextComponent!.TextInfo;
        // Between 'c' and 'd': the end of 'c' in screen pixels.
        var rt = f.Input.TextComponent.RectTransform;
        // Characters[3] is 'd'. Half a unit right of its left edge is still nearer that edge than
        // its right one, so the caret goes to index 3, and 4 units up puts the press within the
        // line.
        var local = info.Characters[3].BottomLeft + new Vector2(0.5f, 4);
        var world = rt.TransformPoint(new Vector3(local, 0));
        f.Ui.Click(new Vector2(world.X, world.Y));
        Assert.Equal(3, f.Input.CaretPosition);
        Assert.True(f.Input.IsFocused);
        // The focused field says so with its outline, and gives the mark back on leaving.
        var mark = f.Input.FocusMark!;
        Assert.Equal(f.Input.FocusColor, mark.Color);
        f.Ui.Click(new Vector2(5, 5));
        Assert.NotEqual(f.Input.FocusColor, mark.Color);
        f.Ui.Click(new Vector2(world.X, world.Y));
        Assert.False(f.Input.Placeholder!.Enabled);
        // The placeholder depends on the text being empty, not on focus: it comes back here
        // although the field was just clicked.
        f.Input.Text = "";
        Assert.True(f.Input.Placeholder.Enabled);
    }

    [Fact]
    public void A_long_line_slides_so_the_caret_stays_inside_the_box()
    {
        using var f = new Field();
        f.Ui.Click(f.Input);
        f.Ui.Type(new string('m', 80));
        var text = f.Input.TextComponent!;
        var area = text.RectTransform.ParentRect!;
        // Index 80 is the place after the last character. It is local to the text, so it is taken
        // to world space before being compared with the box.
        float caretX = text.CaretPosition(80).X;
        var caretWorld = text.RectTransform.TransformPoint(new Vector3(caretX, 0, 0));
        var areaCorners = area.GetWorldCorners();
        Assert.InRange(caretWorld.X, areaCorners[0].X, areaCorners[2].X + 0.01f);
        f.Ui.Press(KeyCode.Home);
        caretWorld = text.RectTransform.TransformPoint(new Vector3(text.CaretPosition(0).X, 0, 0));
        // The box corners read earlier still serve, because the text slides inside the box and the
        // box stays put.
        Assert.Equal(areaCorners[0].X, caretWorld.X, 1);
    }
}
