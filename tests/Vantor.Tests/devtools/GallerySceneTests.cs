/*
 * Loads the widget gallery scene on a headless backend and checks its contents and its layout.
 * Open builds the host, registers the scenes before loading one by name, then steps five frames,
 * and each test first asserts that no error was collected on the way. One test compares the
 * component types found with a fixed list; the other measures boxes at several screen sizes, using
 * Clipped to pick what to skip and Path to name what failed.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.devtools;
using static Vantor.Tests.ScreenBoxes;

namespace Vantor.Tests;

public class GallerySceneTests
{
    private static EngineHost Open(int width, int height, List<Exception> errors)
    {
        // The host is returned undisposed, so each caller holds it with using.
        var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(width, height), InMemoryPrefs = true, Folders = FolderSet.Under(GameHost.NewFolder()), Developer = true });
        host.UnhandledError += (e, _) => errors.Add(e);
        Boot.RegisterScenes(host, new LaunchOptions { Developer = true });
        host.Scenes.LoadScene(GalleryScene.Name);
        host.StepFrames(5);
        return host;
    }

    [Fact]
    public void The_gallery_shows_every_kind_of_widget()
    {
        var errors = new List<Exception>();
        using var host = Open(1280, 720, errors);
        Assert.Empty(errors);
        Type[] kinds =
        {
            typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(GraphicRaycaster), typeof(Image), typeof(RawImage),
            typeof(Text), typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(InputField), typeof(Dropdown),
            typeof(ScrollRect), typeof(Slider), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup),
            typeof(GridLayoutGroup), typeof(ContentSizeFitter), typeof(Mask), typeof(RectMask2D),
        };
        // GetType gives the exact runtime type, so a subclass in the scene does not count as its
        // base class.
        var present = SceneObject.FindObjectsByType<Component>().Select(c => c.GetType()).ToHashSet();
        Assert.All(kinds, k => Assert.Contains(k, present));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Nothing_in_a_card_spills_out_of_it_or_overlaps_its_neighbours(int width, int height)
    {
        var errors = new List<Exception>();
        using var host = Open(width, height, errors);
        Assert.Empty(errors);
        var cards = SceneObject.Find("Cards")!.Transform;
        Assert.Equal(6, cards.ChildCount);
        var screen = new Rect(0, 0, width, height);
        foreach (var card in cards.Children)
        {
            var cardBox = RectUtil.WorldBounds((RectTransform)card);
            Assert.True(Inside(cardBox, screen), $"card {card.SceneObject.Name} leaves the screen");
            foreach (var g in card.SceneObject.GetComponentsInChildren<Graphic>())
            {
                // A clipper between the graphic and the card cuts off what it draws, so its full
                // box may rightly be larger than the card.
                if (Clipped(g.Transform, card)) continue;
                var box = g is Text t ? TextBox(t) : RectUtil.WorldBounds(g.RectTransform);
                Assert.True(Inside(box, cardBox), $"{Path(g.Transform)} {box} is not inside {cardBox}");
            }
            foreach (var group in card.SceneObject.GetComponentsInChildren<HorizontalOrVerticalLayoutGroup>())
            {
                // Inactive children are left out, and starting j at i + 1 tests each pair once.
                var kids = group.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => (c, RectUtil.WorldBounds((RectTransform)c))).ToList();
                for (int i = 0; i < kids.Count; i++)
                    for (int j = i + 1; j < kids.Count; j++)
                        Assert.False(Overlap(kids[i].Item2, kids[j].Item2), $"{Path(kids[i].c)} overlaps {Path(kids[j].c)}");
            }
        }
    }

    private static bool Clipped(Transform t, Transform card)
    {
        // The walk starts at the parent and stops at the card, so a clipper on the graphic itself
        // or on the card exempts nothing.
        for (var p = t.Parent; p is not null && p != card; p = p.Parent)
            if (p.SceneObject.GetComponent<IClipper>() is not null) return true;
        return false;
    }

    private static string Path(Transform t) => t.Parent is null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
