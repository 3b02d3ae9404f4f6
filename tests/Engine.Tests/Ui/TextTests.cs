/*
 * Checks text from font file to drawn glyphs: font metrics, the markup parser and its escaping,
 * then the layout, sizing, link lookup and drawing of labels. Parser tests call RichText directly
 * and look at the characters it returns. Label tests build a label in a UiFixture and either read
 * layout properties, which are worked out on demand, or step the fixture and inspect the glyphs in
 * ui.Drawn. A label reads markup only when its text came through SetMarkup; assigning Value makes
 * it plain again.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// Fonts are read from the Assets folder beside the test binaries, so they must be copied to
    /// the output directory.
    /// </summary>
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "Assets");

    [Fact]
    public void The_bundled_font_is_read_with_its_portuguese_and_game_symbols()
    {
        var face = FontLibrary.Face(Assets, FontStyle.Regular);
        Assert.False(face.IsFallback);
        // These metrics belong to the bundled font itself, so replacing the font means changing
        // them, along with the pixel height checked below.
        Assert.Equal(2048, face.UnitsPerEm);
        Assert.Equal(1901, face.Ascender);
        foreach (char c in "ãçéêôõúº ª°∞€…")
            Assert.True(face.HasGlyph(c), $"no glyph for {c}");
        Assert.True(face.AdvanceUnits('m') > face.AdvanceUnits('i'));
        var bold = FontLibrary.Face(Assets, FontStyle.Bold);
        Assert.True(bold.AdvanceUnits('a') > face.AdvanceUnits('a'));
        // Pixel heights are whole numbers so glyphs are rasterized crisp.
        Assert.Equal(23, face.PixelHeight(20));
    }

    [Fact]
    public void A_missing_font_falls_back_to_fixed_metrics()
    {
        // The Guid makes sure that no such file exists. Load answers a missing file with a
        // fallback face, while Parse throws on bytes that are no font.
        var face = FontLibrary.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf"));
        Assert.True(face.IsFallback);
        Assert.True(face.AdvanceUnits('a') > 0);
        Assert.Throws<InvalidDataException>(() => FontFace.Parse(new byte[40]));
    }

    /// <summary>
    /// Pairs of markup and the text it should show. A tag counts only if its name is known, its
    /// value is valid and no spaces surround the name; case does not matter. Rejected tags stay
    /// visible, and so does a closing tag whose opening was rejected or never came, as with the bad
    /// colour #GGGGGG. An unclosed tag runs to the end. The entities for less-than, greater-than
    /// and ampersand are decoded, while others such as &amp;copy; stay as written.
    /// </summary>
    public static TheoryData<string, string> Stripping => new()
    {
        { "<color=#FF0000>red</color> plain", "red plain" },
        { "<b>bold</b> and <size=40>big</size>", "bold and big" },
        { "<link=rules>here</link>!", "here!" },
        { "<i>not ours</i>", "<i>not ours</i>" },
        { "</b>stray", "</b>stray" },
        { "a < b > c", "a < b > c" },
        { "<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>" },
        { "<b>open to the end", "open to the end" },
        { "&lt;b&gt; &amp; &copy;", "<b> & &copy;" },
        { "<size=0>zero</size>", "<size=0>zero</size>" },
        { "< b >spaced</b>", "< b >spaced</b>" },
        { "<COLOR=red>upper</COLOR>", "upper" },
    };

    [Theory]
    [MemberData(nameof(Stripping))]
    public void Markup_is_read_and_anything_else_is_shown_as_written(string markup, string shown)
    {
        Assert.Equal(shown, RichText.StripTags(markup));
    }

    [Fact]
    public void Markup_attributes_apply_to_their_characters_and_nest()
    {
        var links = new List<TextLink>();
        var chars = RichText.Parse("<color=#FF0000>r<color=#00FF00>g</color>r</color><b>B</b><size=40>S<size=50%>s</size></size><link=\"a b\">L</link>", links);
        // The indexes used below follow this string: 0 to 2 are the nested colours, 3 the bold
        // letter, 4 and 5 the sizes, 6 the link.
        Assert.Equal("rgrBSsL", string.Concat(chars.Select(c => (char)c.Codepoint)));
        Assert.Equal(new Color(1, 0, 0), chars[0].Color);
        Assert.Equal(new Color(0, 1, 0), chars[1].Color);
        // Closing the inner colour brings back the outer one, not the default.
        Assert.Equal(new Color(1, 0, 0), chars[2].Color);
        Assert.True(chars[3].Bold);
        Assert.False(chars[4].Bold);
        Assert.Equal(40, chars[4].Size);
        // A percentage applies to the enclosing size: 50% of 40 is 20.
        Assert.Equal(20, chars[5].Size);
        Assert.Null(chars[6].Size);
        // The quotes are taken off the link id, and the link covers one character starting at
        // index 6. The character's own Link is an index into this list.
        Assert.Equal(new TextLink("a b", 6, 1), Assert.Single(links));
        Assert.Equal(0, chars[6].Link);
    }

    /// <summary>
    /// Outside text can hold tags, stray closing tags, bare ampersands or entities that are already
    /// escaped. Escape followed by Parse must give back exactly the same characters, with no style
    /// and no link taken from them.
    /// </summary>
    [Theory]
    [InlineData("<b>Zé</b>")]
    [InlineData("a & b")]
    [InlineData("&lt;already escaped&gt;")]
    [InlineData("</color></b></size></link>")]
    [InlineData("<link=http://x>click</link>")]
    [InlineData("<color=#FF0000>vermelho")]
    [InlineData("1 < 2 && 3 > 2")]
    public void Escaped_outside_text_is_read_back_exactly_with_no_markup(string outside)
    {
        var links = new List<TextLink>();
        var chars = RichText.Parse("Nome: " + RichText.Escape(outside), links);
        Assert.Equal("Nome: " + outside, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        Assert.Empty(links);
        Assert.All(chars, c => Assert.True(c.Color is null && !c.Bold && c.Size is null));
    }

    [Fact]
    public void Escaped_outside_text_renders_literally()
    {
        using var ui = new UiFixture();
        var label = Controls.Label(ui.Root, "");
        label.SetMarkup("Oi " + RichText.Escape("<b>Zé</b>&amp;<color=red>!"));
        label.RectTransform.SizeDelta = new Vector2(900, 60);
        ui.Step();
        // Spaces produce no glyph, so the one after Oi is missing here. The &amp; in the input
        // comes back as it was, which shows that it was decoded only once.
        Assert.Equal("Oi<b>Zé</b>&amp;<color=red>!", ui.Drawn.GlyphText);
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(FontStyle.Regular, g.Style));
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(label.Color, g.Color));
    }

    [Fact]
    public void A_label_shows_its_text_as_given_unless_the_text_is_set_as_markup()
    {
        using var ui = new UiFixture();
        // The name holds no spaces, so the drawn glyphs can be compared with it directly. Its
        // color and b tags are left open on purpose.
        const string name = "<size=250>X</size><color=#ff0000>Y<b>Z";
        var label = Controls.Label(ui.Root, name, 20);
        label.RectTransform.SizeDelta = new Vector2(900, 60);
        ui.Step();
        Assert.False(label.RichText);
        Assert.Equal(name, ui.Drawn.GlyphText);
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(label.Color, g.Color));
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(FontStyle.Regular, g.Style));
        // Kept as the baseline: once the same string is read as markup, its size of 250 must draw
        // taller than the label's own 20.
        int plainHeight = ui.Drawn.Glyphs.Max(g => g.PixelHeight);

        label.SetMarkup(name);
        ui.Step();
        Assert.True(label.RichText);
        Assert.Equal("XYZ", ui.Drawn.GlyphText);
        Assert.True(ui.Drawn.Glyphs.Max(g => g.PixelHeight) > plainHeight);

        // Any later plain value is plain again: a label once given markup does not keep reading it.
        label.Value = name;
        ui.Step();
        Assert.False(label.RichText);
        Assert.Equal(name, ui.Drawn.GlyphText);
    }

    /// <summary>
    /// A half of a surrogate pair standing alone becomes U+FFFD, one mark for each half, even when
    /// two halves stand in the wrong order. A proper pair passes through as one character. This
    /// must hold for parsing, plain reading, measuring and drawing alike.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_read_drawn_and_measured_as_the_replacement_mark()
    {
        (string Markup, string Shown, string Plain)[] cases =
        [
            ("\ud800", "\uFFFD", "\uFFFD"),
            ("a\udc00b", "a\uFFFDb", "a\uFFFDb"),
            ("<b>\ud83d</b>", "\uFFFD", "<b>\uFFFD</b>"),
            ("\ude00\ud83d", "\uFFFD\uFFFD", "\uFFFD\uFFFD"),
            ("x\ud83d", "x\uFFFD", "x\uFFFD"),
            ("\ud83d\ude00", "\ud83d\ude00", "\ud83d\ude00"),
        ];
        using var ui = new UiFixture();
        foreach (var (markup, shown, plain) in cases)
        {
            Assert.Equal(shown, RichText.StripTags(markup));
            // Plain keeps tags as text, unlike StripTags. ConvertFromUtf32 throws on a surrogate
            // code point, so one that slipped through would fail here too.
            Assert.Equal(plain, string.Concat(RichText.Plain(markup).Select(c => char.ConvertFromUtf32(c.Codepoint))));
            Assert.True(FontLibrary.Measure(markup, 20, FontStyle.Regular).X > 0);
            var label = Controls.Label(ui.Root, markup);
            label.RectTransform.SizeDelta = new Vector2(900, 60);
            label.SetMarkup(markup);
            ui.Step();
            Assert.Equal(shown, ui.Drawn.GlyphText);
            label.Value = markup;
            ui.Step();
            Assert.Equal(plain, ui.Drawn.GlyphText);
            // The label is removed at once, so that the next case finds only its own glyphs in
            // ui.Drawn.
            label.SceneObject.DestroyNow();
        }
    }

    /// <summary>
    /// The values cover numbers beyond the range of a float, such as 1e39, a percentage close to
    /// zero, and nesting that multiplies: three times 900% is 9 * 9 * 9 = 729 times the size.
    /// </summary>
    [Theory]
    [InlineData("<size=1e39%>x</size>")]
    [InlineData("<size=100000%>x</size>")]
    [InlineData("<size=1e30>x</size>")]
    [InlineData("<size=3.4e38px>x</size>")]
    [InlineData("<size=900%><size=900%><size=900%>x</size></size></size>")]
    [InlineData("<size=200><size=1e39%>x</size></size>")]
    [InlineData("<size=0.00001%>x</size>")]
    public void Sizes_from_markup_are_held_to_a_sane_range(string markup)
    {
        var chars = RichText.Parse(markup, new List<TextLink>());
        var x = Assert.Single(chars);
        Assert.Equal('x', x.Codepoint);
        Assert.InRange(x.SizeScale, RichText.MinScale, RichText.MaxScale);
        // Size may be null, so its range is checked only when there is one; SizeScale has to be in
        // range either way.
        if (x.Size is { } size) Assert.InRange(size, RichText.MinSize, RichText.MaxSize);

        using var ui = new UiFixture();
        var label = Controls.Label(ui.Root, "", 20);
        label.SetMarkup(markup);
        label.RectTransform.SizeDelta = new Vector2(900, 60);
        ui.Step();
        var glyph = Assert.Single(ui.Drawn.Glyphs);
        // Even the tiniest size must still draw at least one pixel high. The factor of 2 leaves
        // room above, since a pixel height can exceed the font size, as 23 does for size 20.
        Assert.InRange(glyph.PixelHeight, 1, (int)(RichText.MaxSize * ui.Canvas.ScaleFactor * 2));
    }

    [Fact]
    public void The_measured_width_is_the_fonts_advances_at_the_pixel_size_drawn()
    {
        using var ui = new UiFixture(1280, 720);
        var label = Controls.Label(ui.Root, "Ação, 1º ∞", 30);
        // Without wrapping the text stays on one line, so its width is the plain sum of its
        // advances.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ui.Step();
        float ppu = ui.Canvas.ScaleFactor;
        var face = FontLibrary.Face(Assets, FontStyle.Regular);
        // The scale here is 720 / 1080, so size 30 becomes 20 pixels, for which this font's pixel
        // height is 23. Advances are summed at that whole height and divided by the scale to get
        // back to canvas units.
        int px = face.PixelHeight(30 * ppu);
        float expected = "Ação, 1º ∞".Sum(c => face.Advance(c, px)) / ppu;
        Assert.Equal(expected, label.PreferredWidth, 3);
        Assert.Equal(expected, label.TextBounds.Width, 3);
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(px, g.PixelHeight));
        // Bold is wider, and the width does not depend on where the label is.
        label.FontStyle = FontStyle.Bold;
        Assert.True(label.PreferredWidth > expected);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_long_words_between_characters()
    {
        using var ui = new UiFixture(1920, 1080);
        var label = Controls.Label(ui.Root, "um dois três quatro cinco seis", 30);
        label.RectTransform.SizeDelta = new Vector2(160, 300);
        // TextInfo is read without a step, so the layout has to follow changes to the label by
        // itself.
        var info = label.TextInfo;
        Assert.True(info.LineCount >= 3);
        foreach (var line in info.Lines) Assert.True(line.Width <= 160.01f, $"line of {line.Width}");
        // A line's characters can include the space at which it was broken, hence the Trim.
        // Joining the lines with single spaces must then restore the text, which shows that
        // wrapping lost and repeated nothing.
        string[] words = info.Lines.Select(l => string.Concat(info.Characters.Skip(l.FirstCharacter).Take(l.CharacterCount).Select(c => (char)c.Codepoint)).Trim()).ToArray();
        Assert.All(words, w => Assert.DoesNotContain("  ", w));
        Assert.Equal("um dois três quatro cinco seis", string.Join(" ", words));
        // Y points up inside the label, so the height is the first line's top minus the last
        // line's bottom.
        Assert.Equal(label.PreferredHeight, info.Lines[0].Top - info.Lines[^1].Bottom, 2);

        // With no space to break at, the word has to be split between characters to keep within
        // the width.
        label.Value = "abcdefghijklmnopqrstuvwxyz";
        Assert.True(label.TextInfo.LineCount > 1);
        Assert.All(label.TextInfo.Lines, l => Assert.True(l.Width <= 160.01f));
        label.Value = "linha um\nlinha dois";
        Assert.Equal(2, label.TextInfo.LineCount);
    }

    /// <summary>
    /// fx and fy are the shares of the free space that go to the left of the block and above it: 0
    /// puts it against the left or top edge, 0.5 in the middle, 1 against the right or bottom edge.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_text_block_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var ui = new UiFixture(1920, 1080);
        var label = Controls.Label(ui.Root, "Ação", 40, alignment: anchor);
        label.RectTransform.SizeDelta = new Vector2(600, 200);
        var r = label.RectTransform.Rect;
        var b = label.TextBounds;
        Assert.Equal(r.X + (r.Width - b.Width) * fx, b.X, 2);
        // The vertical offset is taken down from YMax, because the top of the rectangle has the
        // greater Y.
        Assert.Equal(r.YMax - (r.Height - b.Height) * fy, b.YMax, 2);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var ui = new UiFixture(1920, 1080);
        var label = Controls.Label(ui.Root, "Um texto bem comprido para uma caixa pequena", 40);
        label.RectTransform.SizeDelta = new Vector2(300, 120);
        label.AutoSize = true;
        label.AutoSizeMin = 10;
        label.AutoSizeMax = 60;
        float size = label.ResolvedFontSize;
        // The upper bound is 59, not 60, to show that this text really had to shrink below
        // AutoSizeMax.
        Assert.InRange(size, 10, 59);
        var bounds = label.TextBounds;
        Assert.True(bounds.Height <= 120.5f && bounds.Width <= 300.5f);
        // Only whole sizes are chosen.
        Assert.Equal(size, MathF.Round(size));
        label.Value = "Oi";
        // Short text grows to AutoSizeMax, past the 40 the label was made with.
        Assert.Equal(60, label.ResolvedFontSize);
        // Sizes in the markup shrink along with the label.
        label.Value = "<size=120>Grande</size> e pequeno";
        bounds = label.TextBounds;
        Assert.True(bounds.Height <= 120.5f && bounds.Width <= 300.5f, $"{bounds}");
    }

    [Fact]
    public void Lines_that_do_not_fit_are_dropped_when_truncating()
    {
        using var ui = new UiFixture(1920, 1080);
        var label = Controls.Label(ui.Root, "um\ndois\ntrês\nquatro", 30);
        label.RectTransform.SizeDelta = new Vector2(300, 80);
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        ui.Step();
        // Two lines of size 30 fit in 80 units. The others are dropped whole, and line breaks draw
        // no glyph, so the words run together.
        Assert.Equal("umdois", ui.Drawn.GlyphText);
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        ui.Step();
        Assert.Equal("umdoistrêsquatro", ui.Drawn.GlyphText);
    }

    [Fact]
    public void A_link_is_found_under_a_screen_point()
    {
        using var ui = new UiFixture();
        var label = Controls.Label(ui.Root, "", 30);
        label.SetMarkup("Leia as <link=regras>regras</link> e <link=ajuda>ajuda</link>\nfim");
        label.RectTransform.SizeDelta = new Vector2(900, 200);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ui.Step();
        var info = label.TextInfo;
        // Gives the screen point at the middle of a character by taking the centre of its quad
        // from label space through the label's transform.
        Vector2 Screen(int i)
        {
            var c = info.Characters[i];
            var mid = (c.BottomLeft + c.TopRight) / 2;
            var w = label.RectTransform.TransformPoint(new Vector3(mid, 0));
            return new Vector2(w.X, w.Y);
        }
        // The stripped text and TextInfo.Characters share their indexes, spaces and line break
        // included, so a position found in one can be used in the other.
        string plain = RichText.StripTags(label.Value);
        Assert.Equal("regras", label.FindLinkAt(Screen(plain.IndexOf("gras", StringComparison.Ordinal))));
        Assert.Equal("ajuda", label.FindLinkAt(Screen(plain.IndexOf("ajuda", StringComparison.Ordinal))));
        // The last letter of ajuda still belongs to the second link, whose index is 1.
        Assert.Equal(1, label.FindIntersectingLink(Screen(plain.IndexOf("ajuda", StringComparison.Ordinal) + 4)));
        Assert.Null(label.FindLinkAt(Screen(0)));
        Assert.Null(label.FindLinkAt(Screen(plain.IndexOf("fim", StringComparison.Ordinal))));
        Assert.Null(label.FindLinkAt(new Vector2(1, 1)));
    }

    [Fact]
    public void Character_quads_can_be_edited_to_turn_a_character()
    {
        using var ui = new UiFixture();
        var label = Controls.Label(ui.Root, "", 40);
        label.SetMarkup("<color=#FF0000>ab</color>");
        label.Color = Color.White.WithAlpha(0.5f);
        ui.Step();
        // The markup replaces the label's colour but not its transparency: red keeps the label's
        // alpha of 0.5.
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(new Color(1, 0, 0, 0.5f), g.Color));
        Assert.All(ui.Drawn.Glyphs, g => Assert.Equal(0, g.Rotation));

        label.ForceMeshUpdate();
        var info = label.TextInfo;
        // The ref local points at the array element itself, so the corners assigned below are
        // written where UpdateVertexData will find them.
        ref var c = ref info.Characters[0];
        Vector2 mid = new((c.BottomLeft.X + c.TopRight.X) / 2, c.Baseline);
        // Turns a point a quarter counter-clockwise about mid, the centre of the character on its
        // baseline: an offset of (10, 0) becomes (0, 10).
        Vector2 Turn(Vector2 p) => mid + new Vector2(-(p.Y - mid.Y), p.X - mid.X);
        (c.BottomLeft, c.TopLeft, c.TopRight, c.BottomRight) = (Turn(c.BottomLeft), Turn(c.TopLeft), Turn(c.TopRight), Turn(c.BottomRight));
        // Hands the edited corners over for drawing without laying the text out again, which would
        // undo them.
        label.UpdateVertexData();
        ui.Step();
        // A quarter turn counter-clockwise in canvas space is -90 degrees on screen (y down).
        Assert.Equal(-90, ui.Drawn.Glyphs[0].Rotation, 2);
        Assert.Equal(0, ui.Drawn.Glyphs[1].Rotation, 2);

        // Building the mesh anew discards the edited corners, so the character stands upright
        // again.
        label.ForceMeshUpdate();
        ui.Step();
        Assert.Equal(0, ui.Drawn.Glyphs[0].Rotation, 2);
    }

    [Fact]
    public void Text_draws_at_the_screens_pixel_size_and_scales_only_with_its_object()
    {
        using var ui = new UiFixture(1280, 720);
        var label = Controls.Label(ui.Root, "A", 60);
        ui.Step();
        var g = Assert.Single(ui.Drawn.Glyphs);
        var face = FontLibrary.Face(Assets, FontStyle.Regular);
        // Size 60 at a scale of 720 / 1080 is 40 pixels.
        Assert.Equal(face.PixelHeight(60 * 720f / 1080f), g.PixelHeight);
        Assert.Equal(1, g.Scale);
        label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ui.Step();
        g = Assert.Single(ui.Drawn.Glyphs);
        // Shrinking the object leaves the glyph's pixel height alone; the half size shows up only
        // in Scale, which is applied when drawing.
        Assert.Equal(face.PixelHeight(60 * 720f / 1080f), g.PixelHeight);
        Assert.Equal(0.5f, g.Scale, 3);
    }
}
