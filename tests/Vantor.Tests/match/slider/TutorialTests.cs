/*
 * Builds the tutorial overlay in a headless game and checks its page texts and pictures, its
 * arrows and dots, the chat it hides and its fit to the screen. A Fixture sets the input kind,
 * language manager and game controller before the overlay is built, then hands out the frames one
 * step at a time. Glides and fades take several frames, so the tests step the game between an
 * action and the check of its result. Disposing the fixture ends its game host.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Tests.match.board;
using Vantor.Zolt;

namespace Vantor.Tests.match.slider;

public class TutorialTests : FreshWorldTest
{
    /// <summary>
    /// Assigned to gc.SERVER only when the fixture is asked for an online match; that assignment is
    /// the one difference between the two kinds of match here.
    /// </summary>
    private sealed class Online : IBoardServer
    {
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) { }
    }

    private sealed class Fixture : IDisposable
    {
        public GameHost Game { get; } = new();
        public TutorialController Tutorial { get; }
        public SceneObject ChatOnline { get; } = new("ChatOnline");
        public SceneObject ChatOffline { get; } = new("ChatOffline");

        /// <summary>
        /// The input kind and the language manager, which gets a frame of its own, must be in place
        /// before Build, since the pages depend on both. The last two steps let the finished
        /// overlay settle before a test reads it.
        /// </summary>
        public Fixture(bool mouse, bool online = false)
        {
            Game.Host.Screen.UsesMouse = mouse;
            new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            Game.Step();
            var gc = new SceneObject("GameController").AddComponent<GameController>();
            GameController.Instance = gc;
            if (online) gc.SERVER = new Online();
            var canvas = Controls.Canvas("MatchCanvas");
            Tutorial = TutorialOverlay.Build(canvas.Transform, VantorStyle.Classic);
            Tutorial.canvasOnline = ChatOnline;
            Tutorial.canvasOffiline = ChatOffline;
            Game.Step(2);
        }

        public void Step(int frames = 1) => Game.Step(frames);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Relies on the page's text being the first child of its picture.
    /// </summary>
    private static string PageText(TutorialController t, int i) => t.imagesTutorial[i].Transform.GetChild(0).GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(true, TutorialController.DescKey)]
    [InlineData(false, TutorialController.DescMobileKey)]
    public void The_pages_read_the_texts_and_show_the_pictures_of_the_input_in_use(bool mouse, string key)
    {
        using var f = new Fixture(mouse);
        for (int i = 0; i < TutorialController.Pages; i++)
        {
            // Pictures count from 0 and text keys from 1, so page 0 reads the key ending in 1.
            Assert.Equal(LanguageManager.TextById(key + (i + 1)), PageText(f.Tutorial, i));
            // If TextById itself returned a text with these marks, the equality above would still
            // hold.
            Assert.DoesNotContain("<<", PageText(f.Tutorial, i));
            Assert.Equal(TutorialArt.Page(i, mouse), f.Tutorial.imagesTutorial[i].Sprite);
        }
    }

    [Theory]
    [InlineData("pt")]
    [InlineData("en")]
    public void Every_page_has_its_mouse_and_touch_text_in_both_languages(string language)
    {
        // Reads the language tables directly, without a fixture. A missing key gives null, so it
        // fails just like a blank text.
        var table = ui.Localization.TextKeyCoverageTests.LanguageTable(language);
        for (int i = 1; i <= TutorialController.Pages; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(TutorialController.DescKey + i)), $"{language} desc {i}");
            Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(TutorialController.DescMobileKey + i)), $"{language} descMobile {i}");
        }
    }

    [Fact]
    public void The_arrows_and_dots_follow_the_page_once_its_glide_ends()
    {
        using var f = new Fixture(mouse: true);
        var t = f.Tutorial;
        Assert.Equal(8, t.count);
        Assert.False(t.leftArrow!.SceneObject.ActiveSelf);
        Assert.True(t.rightArrow!.SceneObject.ActiveSelf);
        Assert.Same(t.fullBall, t.balls[0].Sprite);

        t.Show();
        t.scrollSnap!.SnapToIndex(7);
        // The snap has been asked for but no frame has passed, so the dots must still show page 0.
        Assert.Same(t.fullBall, t.balls[0].Sprite);
        // Twenty frames let the glide end. Index 7 is the last of the 8 pages, so the right arrow
        // goes and the left one appears.
        f.Step(20);
        Assert.True(t.leftArrow.SceneObject.ActiveSelf);
        Assert.False(t.rightArrow.SceneObject.ActiveSelf);
        Assert.Same(t.fullBall, t.balls[7].Sprite);
        Assert.All(t.balls.Take(7), b => Assert.Same(t.emptyBall, b.Sprite));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_hides_the_chat_of_the_match_kind_and_reopening_keeps_the_page(bool online)
    {
        using var f = new Fixture(mouse: true, online);
        var t = f.Tutorial;
        var chat = online ? f.ChatOnline : f.ChatOffline;
        // The chat of the other match kind is checked too, so that hiding both would fail.
        var other = online ? f.ChatOffline : f.ChatOnline;
        t.Show();
        f.Step(30);
        Assert.True(t.cg!.SceneObject.ActiveSelf);
        Assert.Equal(1, t.cg.Alpha, 3);
        Assert.Equal(Vector3.One, t.cg.Transform.LocalScale);
        Assert.Equal(0.7f, t.alphaTut!.Color.A, 3);
        Assert.False(chat.ActiveSelf);
        Assert.True(other.ActiveSelf);

        // Moves from page 0 to page 1, so that a kept page can be told from a reset to the first.
        t.scrollSnap!.SnapToNext();
        f.Step(20);
        t.Hide();
        f.Step(30);
        Assert.False(t.cg.SceneObject.ActiveSelf);
        Assert.False(t.alphaTut.SceneObject.ActiveSelf);
        Assert.True(chat.ActiveSelf);

        t.Show();
        f.Step(30);
        Assert.Equal(1, t.scrollSnap.cellIndex);
        Assert.Same(t.fullBall, t.balls[1].Sprite);
        Assert.True(t.leftArrow!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_open_tutorial_fits_the_screen(int width, int height)
    {
        using var f = new Fixture(mouse: true);
        ((Engine.Backends.HeadlessBackend)f.Game.Host.Backend).ScreenSize = (width, height);
        f.Tutorial.Show();
        f.Step(30);
        var screen = new Rect(0, 0, width, height);
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)f.Tutorial.cg!.Transform).GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so they serve as the minimum and maximum of the
        // card.
        var card = Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        Assert.True(ScreenBoxes.Inside(card, screen), $"{card} off {screen}");
        foreach (var text in f.Tutorial.imagesTutorial.Select(i => i.Transform.GetChild(0).GetComponent<Text>()!))
        {
            var box = ScreenBoxes.TextBox(text);
            // Scales the text's own rect to the card as drawn, with one pixel to spare: at half of
            // CardSize, a rect 200 high allows 101.
            Assert.True(box.Height <= text.RectTransform.Rect.Height * card.Height / TutorialOverlay.CardSize.Y + 1, $"{text.Value} is too long for its page");
            // Little room is left empty between the text and the dots under it.
            float gap = box.YMin - RectUtil.WorldBounds((RectTransform)f.Tutorial.balls[0].Transform).YMax;
            // Y grows upwards, so a negative gap means the text runs into the dots. A card 600 px
            // high allows up to 102 px.
            Assert.True(gap >= 0 && gap <= 0.17f * card.Height, $"{gap} px empty under '{text.Value}' in a card {card.Height} px high");
        }
    }
}
