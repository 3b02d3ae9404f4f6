/*
 * Compares the boxes of the map menu and the set-up screens at several window sizes and in two
 * languages. Each case boots its own LobbyHost, walks to the screen and hands Check the parent
 * object with the names of its cards and loose parts. Check gathers their boxes, then tests them
 * against their card, the screen and each other.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Tests.ScreenBoxes;

namespace Vantor.Tests.lobby;

/// <summary>The first screens on the window sizes players have: nothing leaves the screen or its card, no card covers another.</summary>
public sealed class LobbyLayoutTests : FreshWorldTest
{
    /// <summary>
    /// Width, height and language, shared by both theories, so a new row runs against the map menu
    /// and the set-up alike. The rows cover 16:9 and 4:3.
    /// </summary>
    public static TheoryData<int, int, SystemLanguage> Sizes => new()
    {
        { 1280, 720, SystemLanguage.Portuguese },
        { 1024, 768, SystemLanguage.Portuguese },
        { 1024, 768, SystemLanguage.English },
        { 1920, 1080, SystemLanguage.English },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_map_menu_fits_the_screen(int width, int height, SystemLanguage language)
    {
        using var lobby = new LobbyHost(width, height, language);
        lobby.ToMapMenu();
        lobby.Step();
        var menu = lobby.Find("ChooseModeCanvas/ChooseModePanel");
        Check(lobby, menu, new[] { "MapClassic", "MapRoma" }, new[] { "ButtonLocal", "ButtonOnline", "Title", "Heading" });
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_set_up_fits_the_screen_on_both_maps(int width, int height, SystemLanguage language)
    {
        using var lobby = new LobbyHost(width, height, language);
        // One host serves both maps, so the Roman set-up is also tested as a load over the classic
        // one.
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
        {
            lobby.ToSetUp(map);
            lobby.Step();
            var canvas = lobby.Find("SelectPlayersCanvas");
            // The seat count comes from the scene, so the names run from Seat0 to one below the
            // count for that map.
            var seats = Enumerable.Range(0, SelectPlayersScene.Seats(map)).Select(i => "Seat" + i).ToArray();
            Check(lobby, canvas, seats, new[] { "ButtonBack", "ButtonStart", "Title", "Rules" });
        }
    }

    // Cards and loose parts inside the screen and apart from each other; every part of a card inside it.
    private static void Check(LobbyHost lobby, SceneObject parent, string[] cards, string[] loose)
    {
        // Checked first, so an error during the start is reported as itself and not as a misplaced
        // box.
        Assert.Empty(lobby.Errors);
        var screen = new Rect(0, 0, lobby.Host.Screen.Width, lobby.Host.Screen.Height);
        var boxes = new List<(string Name, Rect Box)>();
        foreach (var name in cards)
        {
            var card = parent.Transform.Find(name)!.SceneObject;
            var cardBox = LobbyHost.BoxOf(card);
            boxes.Add((name, cardBox));
            foreach (var g in card.GetComponentsInChildren<Graphic>())
            {
                // The chosen card's frame sits just outside it on purpose; the carousel's strip is clipped.
                if (g.SceneObject.Name == "Selected" || Clipped(g.Transform, card.Transform)) continue;
                // Text is measured by TextBox and not by its rectangle, because words can run past
                // the rectangle they are set in.
                var box = g is Text t ? TextBox(t) : LobbyHost.BoxOf(g.SceneObject);
                Assert.True(Inside(box, cardBox), $"{name}/{g.SceneObject.Name} {box} is not inside {cardBox}");
            }
        }
        foreach (var name in loose)
        {
            var o = parent.Transform.Find(name)!.SceneObject;
            boxes.Add((name, o.GetComponent<Text>() is { } t ? TextBox(t) : LobbyHost.BoxOf(o)));
        }
        foreach (var (name, box) in boxes) Assert.True(Inside(box, screen), $"{name} {box} leaves the screen {screen}");
        // Starting j at i + 1 tests each pair once and no box against itself: the map menu's 6
        // boxes make 15 pairs.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{boxes[i].Name} overlaps {boxes[j].Name}");
    }

    private static bool Clipped(Transform t, Transform card)
    {
        // Climbs from the graphic's parent and stops below the card, so a clipper on the graphic
        // itself or on the card does not excuse it.
        for (var p = t.Parent; p is not null && p != card; p = p.Parent)
            if (p.SceneObject.GetComponent<IClipper>() is not null) return true;
        return false;
    }
}
