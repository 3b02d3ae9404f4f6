/*
 * Builds the ranked waiting-room panel of each map as a template, and draws the white sprites that
 * this and other screens tint. Register gives the host one builder per map; when a builder runs,
 * Build takes the outer panel and card from Frame, attaches a ZoltScreenRoom, and stores the
 * status label, seats, tip label and give-up button in it as they are made. The panel leaves here
 * in its empty state, with blank names and tip and the spinners showing, and the room and seat
 * components hold the references needed to change it. RoomArt draws a sprite the first time it is
 * read and then hands out the same one.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The ranked waiting-room panel of the main menu in each map's style: a card with the status
/// line, one seat per place of the map's ranked room, the current tip and the give-up button.
/// </summary>
public static class RankedRoomScene
{
    public const string Prefix = "RankedRoom";
    public const int ClassicSeats = 6;
    public const int RomaSeats = 4;
    /// <summary>
    /// Passed to the room component as its waitingTime in Build.
    /// </summary>
    public const float TipSeconds = 8f;

    [TextKey]
    public static class Keys
    {
        public const string Title = "MainMenu.Home.RankedButton";
        public const string GiveUp = "MainMenu.Lobby.Ranked.GiveUp";
        public const string TipTitle = "MainMenu.Lobby.TipTitle";
    }

    /// <summary>
    /// Register stores the templates under these names, so a lookup must go through the same
    /// method. A map other than ROMA gets the Classic name, matching the fallback in Seats.
    /// </summary>
    public static string Name(MapType map) => Prefix + (map == MapType.ROMA ? "Roma" : "Classic");

    public static void Register(EngineHost host)
    {
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
        {
            string name = Name(map);
            // The check lets Register run again on the same host without registering a name twice.
            // Both name and map are fresh in each pass of the loop, so each builder keeps its own
            // pair.
            if (!host.Resources.HasTemplate(name)) host.Resources.RegisterTemplate(name, () => Build(name, map));
        }
    }

    public static int Seats(MapType map) => map == MapType.ROMA ? RomaSeats : ClassicSeats;

    /// <summary>A room's panel: the screen below the header, with the room's card in its middle.</summary>
    internal static (SceneObject Panel, Image Card) Frame(string name, VantorStyle style, Vector2 cardSize)
    {
        // The anchors stretch the panel over its parent, the negative height takes the header off,
        // and the shift of half that height moves the loss to the top. With a header of 100 and a
        // centred pivot, the panel is 100 shorter and its centre 50 lower, so the top edge drops
        // by 100 and the bottom edge stays where it was.
        var o = SceneObject.CreateTemplate(name, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(0, -MainMenuScene.HeaderHeight);
        rt.AnchoredPosition = new Vector2(0, -MainMenuScene.HeaderHeight / 2);
        var card = Controls.Image(o.Transform, style.Panel, Color.White, cardSize, "Card");
        card.Type = ImageType.Sliced;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        return (o, card);
    }

    private static SceneObject Build(string name, MapType map)
    {
        var style = VantorStyle.ForMap(map);
        // Children placed with anchor y 1 are measured from the card's top edge, so a more
        // negative y is lower on the card. Changing the card's height therefore moves none of them
        // relative to the top.
        var (o, card) = RankedRoomScene.Frame(name, style, new Vector2(1320, 820));
        var c = card.Transform;

        var icon = Controls.Image(c, HeaderArt.Swords, style.Trim, new Vector2(64, 64), "Icon");
        icon.RectTransform.Place(new Vector2(0, 1), new Vector2(80, -36));
        icon.RaycastTarget = false;
        var title = UiTemplates.Label(c, T(Keys.Title), style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleLeft, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(164, -36), new Vector2(900, 64));
        // A long translation runs on past the 900 wide box instead of wrapping onto a second line.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiTemplates.Bind(title, Keys.Title);
        var rule = Controls.Image(c, null, style.Trim.WithAlpha(0.35f), new Vector2(1160, 2), "Rule");
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120));
        rule.RaycastTarget = false;

        var status = UiTemplates.Label(c, T(ScreenRoom.WaitKey), style.Theme.FontTitle + 6, style.Trim, TextAnchor.MiddleCenter, "Status", bold: true);
        status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(1160, 70));

        // Added before the seats, tip and button exist, because each of them is stored in this
        // component as soon as it is built.
        var room = o.AddComponent<ZoltScreenRoom>();
        room.textWaitingEnemies = status;
        room.waitingTime = TipSeconds;

        int seats = Seats(map);
        // Seats are 180 wide, so this leaves gaps of 70 on the Roman map and 16 on the classic
        // one. The rows come to 4 x 250 = 1000 and 6 x 196 = 1176, both within the 1320 wide card.
        float spacing = map == MapType.ROMA ? 250 : 196;
        var row = Controls.Object("Seats", c, new Vector2(spacing * seats, 250));
        row.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -240));
        // Centres the row on zero: four seats land at -375, -125, 125 and 375, six run from -490
        // to 490. The division must stay in floats, since 5 / 2 in integers would push the whole
        // row off centre. Seats join playerSnippets in index order, left to right.
        for (int i = 0; i < seats; i++)
            room.playerSnippets.Add(Seat(row.Transform, style, i, new Vector2((i - (seats - 1) / 2f) * spacing, 0)));

        var tipBox = Controls.Image(c, style.Inset, Color.White, new Vector2(1120, 130), "TipBox");
        tipBox.Type = ImageType.Sliced;
        tipBox.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -520));
        tipBox.RaycastTarget = false;
        var tipIcon = Controls.Image(tipBox.Transform, RoomArt.Lamp, style.Trim, new Vector2(56, 56), "TipIcon");
        tipIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0));
        tipIcon.RaycastTarget = false;
        var tipTitle = UiTemplates.Label(tipBox.Transform, T(Keys.TipTitle), style.Theme.FontSmall, style.Trim, TextAnchor.UpperLeft, "TipTitle", bold: true);
        tipTitle.RectTransform.Place(new Vector2(0, 1), new Vector2(124, -20), new Vector2(960, 34));
        UiTemplates.Bind(tipTitle, Keys.TipTitle);
        // Starts blank and is not bound to a key like the title above it; the room gets the label
        // as tipText.
        var tip = UiTemplates.Label(tipBox.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.UpperLeft, "Tip");
        tip.RectTransform.Place(new Vector2(0, 1), new Vector2(124, -58), new Vector2(960, 60));
        room.tipText = tip;

        var giveUp = UiTemplates.StyledButton(c, style, primary: false, Keys.GiveUp, T(Keys.GiveUp), "BtDesistir", new Vector2(360, 84));
        giveUp.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -690));
        // The click goes to the room component of this same panel.
        giveUp.OnClick.AddPersistentListener(room.OnClickQuit);
        room.BtDesistir = giveUp;
        return o;
    }

    /// <summary>One ranked seat: a soft ring with a spinner while empty, a dark disc with a figure and its number once taken.</summary>
    private static PlayerSlotRoom Seat(Transform parent, VantorStyle style, int index, Vector2 position)
    {
        var o = Controls.Object("Seat" + index, parent, new Vector2(180, 250));
        o.RectTransform!.Place(new Vector2(0.5f, 0.5f), position);
        var seat = o.AddComponent<PlayerSlotRoom>();
        seat.playWithFriends = false;
        // The index counts from 0 and playerValor from 1, so the first seat holds 0 and 1.
        seat.index = index;
        seat.playerValor = index + 1;
        seat.spriteNull = LobbyArt.Human;

        var ring = Controls.Image(o.Transform, RoomArt.SoftRing, Color.White, new Vector2(150, 150), "Border");
        ring.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10));
        ring.RaycastTarget = false;
        seat.borderImage = ring;
        // The disc hangs under the ring and the avatar under the disc. At these sizes the disc's
        // radius is about 64 (62 x 132 / 128) and the ring's about 70 (60 x 150 / 128), so the
        // ring stays visible around a filled seat.
        var disc = Controls.Image(ring.Transform, RoomArt.SoftDisc, Color.White, new Vector2(132, 132), "Disc");
        disc.RaycastTarget = false;
        // Hiding the disc hides the avatar with it, so a new seat shows just the ring and the
        // spinner.
        disc.SceneObject.SetActive(false);
        seat.tintImage = disc;
        var avatar = Controls.Image(disc.Transform, null, style.Trim, new Vector2(92, 92), "Avatar");
        avatar.RaycastTarget = false;
        seat.avatarImage = avatar;

        // Track and arc share one parent, so switching miniLoading off removes both. It sits under
        // the ring and not the disc, otherwise the inactive disc would hide it.
        var spinner = Controls.Object("MiniLoading", ring.Transform, new Vector2(64, 64));
        var track = Controls.Image(spinner.Transform, SpinnerArt.Track, style.Theme.Text.WithAlpha(0.12f), new Vector2(64, 64), "Track");
        track.RaycastTarget = false;
        var arc = Controls.Image(spinner.Transform, SpinnerArt.Arc, style.Trim.WithAlpha(0.8f), new Vector2(64, 64), "Arc");
        arc.RaycastTarget = false;
        // The rotation is put on the arc alone; the track behind it stays still.
        var spin = arc.SceneObject.AddComponent<AnimateRotationBy>();
        spin.Rotation = -1;
        spin.Duration = 1.2f;
        seat.miniLoading = spinner;

        // At 190 wide the label is broader than its seat, yet still clears its neighbour at the
        // classic spacing of 196. A wider label needs wider spacing too.
        var name = UiTemplates.Label(o.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Name", bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(190, 40));
        seat.playerNameText = name;
        return seat;
    }
}

/// <summary>The rooms' own pictures, drawn once by code in white to be tinted.</summary>
internal static class RoomArt
{
    // Drawn once and shared by every host on purpose: they never change.
    private static readonly Lazy<Sprite> softRing = new(() => Sprite.Drawn("room soft ring", 128, 128, t =>
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 60, 4, Color.White.WithAlpha(0.6f))));

    private static readonly Lazy<Sprite> softDisc = new(() => Sprite.Drawn("room soft disc", 128, 128, t =>
        ShapeRasterizer.FillCircle(t, new Vector2(64, 64), 62, Color.White.WithAlpha(0.55f))));

    private static readonly Lazy<Sprite> topLayer = new(() => Sprite.Drawn("avatar top layer", 128, 128, t =>
        ShapeRasterizer.StrokeCircle(t, new Vector2(64, 64), 58, 5, Color.White.WithAlpha(0.45f))));

    private static readonly Lazy<Sprite> lamp = new(() => Sprite.Drawn("lamp", 128, 128, t =>
    {
        // The bulb reaches down to y 86 and the collar starts at 80, so they merge into one shape.
        // The collar ends at 98 and the last bar starts at 102, which leaves a thin gap between
        // them.
        ShapeRasterizer.FillCircle(t, new Vector2(64, 52), 34, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(46, 80, 36, 18), 4, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(50, 102, 28, 10), 4, Color.White);
    }));

    /// <summary>
    /// The points follow the outline in order from the lower left; swapping two of them would make
    /// the edges cross. Smaller y is higher, so the middle spike at 22 is the tallest.
    /// </summary>
    private static readonly Lazy<Sprite> crown = new(() => Sprite.Drawn("crown", 128, 128, t =>
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(14, 100), new(22, 34), new(44, 66), new(64, 22), new(84, 66), new(106, 34), new(114, 100) }, Color.White)));

    private static readonly Lazy<Sprite> cross = new(() => Sprite.Drawn("cross", 128, 128, t =>
    {
        ShapeRasterizer.StrokePolyline(t, [new(28, 28), new(100, 100)], 16, Color.White);
        ShapeRasterizer.StrokePolyline(t, [new(100, 28), new(28, 100)], 16, Color.White);
    }));

    // Down on the screen: the texture's rows run top to bottom.
    private static readonly Lazy<Sprite> arrowDown = new(() => Sprite.Drawn("arrow down", 128, 128, t =>
    {
        // The shaft ends at y 96, inside the head that spans 70 to 114. The head is still about 28
        // wide there, so the 14 wide stroke ends out of sight.
        ShapeRasterizer.StrokePolyline(t, [new(64, 16), new(64, 96)], 14, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(30, 70), new(98, 70), new(64, 114) }, Color.White);
    }));

    private static readonly Lazy<Sprite> arrowUp = new(() => Sprite.Drawn("arrow up", 128, 128, t =>
    {
        // The down arrow mirrored with y replaced by 128 - y: 16 becomes 112, 70 becomes 58 and
        // 114 becomes 14. Change both together to keep them a pair.
        ShapeRasterizer.StrokePolyline(t, [new(64, 32), new(64, 112)], 14, Color.White);
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(30, 58), new(98, 58), new(64, 14) }, Color.White);
    }));

    private static readonly Lazy<Sprite> plus = new(() => Sprite.Drawn("room plus", 128, 128, t =>
    {
        // Both bars span 24 to 104 and are 16 thick around 64, so they cross at the centre of the
        // picture.
        ShapeRasterizer.FillRoundedRect(t, new Rect(56, 24, 16, 80), 6, Color.White);
        ShapeRasterizer.FillRoundedRect(t, new Rect(24, 56, 80, 16), 6, Color.White);
    }));

    /// <summary>
    /// The first read draws the sprite and later reads return the same object, so colour belongs on
    /// the Image that shows it and not on the sprite.
    /// </summary>
    public static Sprite Plus => plus.Value;
    public static Sprite Crown => crown.Value;
    public static Sprite Cross => cross.Value;
    public static Sprite ArrowDown => arrowDown.Value;
    public static Sprite ArrowUp => arrowUp.Value;

    /// <summary>A seat's ring, soft so white reads as empty and black as taken.</summary>
    public static Sprite SoftRing => softRing.Value;
    public static Sprite SoftDisc => softDisc.Value;
    /// <summary>The colour ring laid over the header's avatar.</summary>
    public static Sprite TopLayer => topLayer.Value;
    public static Sprite Lamp => lamp.Value;
}
