/*
 * Checks how PlayerSlotRoom draws an occupant or an empty seat, and what a click on it records.
 * PrivateSeat builds a seat by hand, while RankedPanel instantiates the waiting room of a map and
 * lends its seats. A test then calls SetPlayer or ClearSlot and reads the images, marks, buttons
 * and caption. Colours, ownership and the last click live in static state, chiefly GameRoomContext
 * and VantorColor.LIST, so they are set before the draw that depends on them.
 */
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Rooms;

/// <summary>
/// One room seat on a headless fixture: a private seat with every part of its template, and the
/// ranked panel's real seats, beside an idle connection object (the seats draw occupants only
/// beside one).
/// </summary>
public sealed class SeatViewTests : IDisposable
{
    /// <summary>
    /// The local player's id. Human flags an occupant as the local player only when given this id.
    /// </summary>
    private const int Me = 501;
    private readonly GameHost game = new();
    /// <summary>
    /// Each entry's id equals its position, so tests can use a colour index directly here. The
    /// colours all differ, so a wrong entry cannot pass for the right one. Valid indexes are 0 to
    /// 3.
    /// </summary>
    private readonly List<VantorColor> palette = new()
    {
        new(0, "Vermelho", new Color(1, 0, 0)),
        new(1, "Verde", new Color(0, 1, 0)),
        new(2, "Azul", new Color(0, 0, 1)),
        new(3, "Amarelo", new Color(1, 1, 0)),
    };

    public SeatViewTests()
    {
        VantorColor.LIST = palette;
        Globals.playerIdVantorGames = Me;
        var idle = new SceneObject("GameServer.Test").AddComponent<ZoltSFS>();
        // Switched off before any frame is stepped, so the connection object stays idle.
        idle.reconnectActivated = false;
        SFS.Vantor = idle;
        // Makes the ranked panels loadable by name, which RankedPanel relies on.
        RankedRoomScene.Register(game.Host);
    }

    public void Dispose() => game.Dispose();

    private static SFSUser RoomUser(int id, string name, bool me = false)
    {
        var u = new SFSUser(id, name, me);
        u.SetVariable(new SFSUserVariable("idVantor", id));
        u.SetVariable(new SFSUserVariable("patente", 2));
        return u;
    }

    /// <summary>
    /// Each call makes a new object, even for the same id. The redraw test depends on that.
    /// </summary>
    private static MyGameServerUser Human(int id, string name = "beto") => new(RoomUser(id, name, me: id == Me));

    /// <summary>A private seat with every part its template may have, made as the room screens make theirs.</summary>
    private PlayerSlotRoom PrivateSeat(int index = 0, bool playerSeat = true)
    {
        // The seat's settings and parts are put on the template before it is instantiated, so the
        // copy starts with them. The parts are parented under the template to be copied along with
        // it.
        var t = SceneObject.CreateTemplate("Seat", rect: true);
        var seat = t.AddComponent<PlayerSlotRoom>();
        seat.playWithFriends = true;
        seat.index = index;
        seat.IsPlayerSlot = playerSeat;
        Image Img(string name, Transform? parent = null) => Controls.Image(parent ?? t.Transform, null, Color.White, new System.Numerics.Vector2(10, 10), name);
        SceneObject Obj(string name) => Controls.Object(name, t.Transform, new System.Numerics.Vector2(10, 10));
        // The optional parent lets the next and previous buttons sit inside their groups. The
        // tests check whether the group is active, not the button.
        Button Btn(string name, SceneObject? parent = null)
        {
            var o = Controls.Object(name, (parent ?? t).Transform, new System.Numerics.Vector2(10, 10));
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }
        seat.tintImage = Img("Tint");
        seat.tintImages = new List<Image> { Img("TintToo") };
        seat.borderImage = Img("Border");
        seat.avatarImage = Img("Avatar");
        seat.crownImage = Img("Crown");
        seat.patentImage = Img("Patent");
        // Images listed here keep full opacity when the seat turns half transparent.
        seat.ignoreImages = new List<Image> { Img("Steady") };
        seat.btKick = Btn("Kick");
        seat.btnGoToPlayers = Btn("ToPlayers");
        seat.btnGoToSpectator = Btn("ToSpectators");
        seat.goBtnNext = Obj("NextGroup");
        seat.btnNext = Btn("Next", seat.goBtnNext);
        seat.goBtnPrevious = Obj("PreviousGroup");
        seat.btnPrevious = Btn("Previous", seat.goBtnPrevious);
        (seat.goImagePlayer, seat.goImageBot, seat.goImageEmpty, seat.goImageHost, seat.goImageFriend) = (Obj("MarkPlayer"), Obj("MarkBot"), Obj("MarkEmpty"), Obj("MarkHost"), Obj("MarkFriend"));
        seat.userIcon = Obj("UserIcon");
        seat.disableWhenEmpty = new List<SceneObject> { Obj("WhenTaken") };
        seat.playerNameText = Controls.Label(t.Transform, "", 20, Color.White, TextAnchor.MiddleCenter, "Name");
        var made = SceneObject.Instantiate(t).GetComponent<PlayerSlotRoom>()!;
        // One step lets the new seat start up before a test draws on it.
        game.Step();
        return made;
    }

    private ZoltScreenRoom RankedPanel(MapType map)
    {
        // The map is set before the panel is made, so the panel starts up under the map it belongs
        // to.
        World.SetMapType(map);
        var room = SceneObject.Instantiate(game.Host.Resources.Load<SceneObject>(RankedRoomScene.Name(map))!).GetComponent<ZoltScreenRoom>()!;
        game.Step();
        return room;
    }

    private static string Name(PlayerSlotRoom seat) => seat.playerNameText!.Value;

    [Fact]
    public void The_same_occupant_twice_draws_once_and_a_new_one_draws_again()
    {
        var seat = PrivateSeat();
        var beto = Human(7);
        seat.SetPlayer(beto);
        // No room colours are set here, so seat 0 shows palette entry 0: its colour name, then the
        // occupant's name in brackets.
        Assert.Equal("Vermelho [beto]", Name(seat));
        // Overwriting the caption works as a probe: it survives a skipped draw and is replaced by
        // a real one.
        seat.setName("marked");
        seat.SetPlayer(beto);
        Assert.Equal("marked", Name(seat));
        // The room screens make a new occupant at every user list: it draws.
        seat.SetPlayer(Human(7));
        // The id is again 7, but the object is new, and that is enough to draw.
        Assert.Equal("Vermelho [beto]", Name(seat));
    }

    [Fact]
    public void An_empty_seat_redraws_only_when_the_owner_placing_state_changes()
    {
        GameRoomContext.HasToSetupOwner = true;
        var seat = PrivateSeat();
        seat.setName("never filled");
        // A seat that was never filled still draws on its first clear; otherwise the text set
        // above would remain.
        seat.ClearSlot();
        Assert.Equal(PlayerSlotRoom.CaptionSetupOwner, Name(seat));
        Assert.True(seat.goImageEmpty!.ActiveSelf && !seat.avatarImage!.SceneObject.ActiveSelf && seat.userIcon!.ActiveSelf);
        // An empty seat holds -1 as its player id.
        Assert.Equal(-1, seat.playerVantorId);
        seat.setName("marked");
        // Nothing has changed since the last clear, so this one draws nothing and the probe text
        // stays.
        seat.ClearSlot();
        Assert.Equal("marked", Name(seat));
        // The owner has taken a seat: the empty seats now invite.
        GameRoomContext.HasToSetupOwner = false;
        seat.ClearSlot();
        Assert.Equal(PlayerSlotRoom.CaptionInvite, Name(seat));
    }

    // The room's seat colours, the seat index, the seat kind, the palette entry expected (-1: white).
    [Theory]
    [InlineData(new[] { 3, 1, 0 }, 0, true, 3)]
    [InlineData(new[] { 3, 1, 0 }, 2, true, 0)]
    [InlineData(new[] { 3, 1, 0 }, 5, true, 0)]
    [InlineData(new[] { 3, 9, 0 }, 1, true, 3)]
    [InlineData(new int[0], 4, true, 0)]
    [InlineData(new[] { 3, 1, 0 }, 0, false, -1)]
    public void A_private_seat_takes_its_colour_from_the_rooms_list_read_clamped(int[] colors, int index, bool playerSeat, int expected)
    {
        // Both lookups are clamped. Seat 5 of {3, 1, 0} reads the last entry, 0; seat 1 of {3, 9,
        // 0} reads 9, which becomes the last palette entry, 3. An empty list gives entry 0
        // whatever the seat's index. A seat that is not a player seat ignores the list and stays
        // white.
        GameRoomContext.colors = colors.ToList();
        var seat = PrivateSeat(index, playerSeat);
        var want = expected < 0 ? Color.White : palette[expected].color;
        // The colour is checked on the empty seat's border first, then on the tint images once
        // someone sits.
        seat.ClearSlot();
        Assert.Equal(want, seat.borderImage!.Color);
        seat.SetPlayer(Human(7));
        Assert.Equal(want, seat.tintImage!.Color);
        Assert.Equal(want, seat.tintImages[0].Color);
    }

    [Fact]
    public void No_colour_list_at_all_draws_white_rather_than_failing()
    {
        // With an empty palette there is no entry to clamp to, so the colour is white and its name
        // empty, which leaves the leading space in the caption.
        VantorColor.LIST = new List<VantorColor>();
        GameRoomContext.colors = new List<int> { 2 };
        var seat = PrivateSeat();
        seat.SetPlayer(Human(7));
        Assert.Equal(Color.White, seat.tintImage!.Color);
        Assert.Equal(" [beto]", Name(seat));
    }

    [Fact]
    public void A_seat_holder_outside_the_room_is_drawn_half_transparent_until_a_room_user_takes_the_seat()
    {
        var seat = PrivateSeat();
        seat.SetPlayer(new PseudoUser(SFSObject.NewInstance().PutInt("PIG", 9).PutText("n", "caio")));
        Assert.True(seat.wasGhost);
        Assert.Equal(0.5f, seat.tintImage!.Color.A);
        Assert.Equal(0.5f, seat.crownImage!.Color.A);
        Assert.Equal(1f, seat.ignoreImages[0].Color.A);
        // The same id 9 now arrives as a real room user, and the draw restores full opacity.
        seat.SetPlayer(Human(9, "caio"));
        Assert.False(seat.wasGhost);
        Assert.Equal(1f, seat.crownImage.Color.A);

        // Cleared while a ghost: the seat is opaque again.
        seat.SetPlayer(new PseudoUser(SFSObject.NewInstance().PutInt("PIG", 9)));
        seat.ClearSlot();
        Assert.False(seat.wasGhost);
        Assert.Equal(1f, seat.crownImage.Color.A);
    }

    // Who owns the room (the local player or someone else), who sits: kick, remove-bot, add-bot, move-to-spectators shown.
    [Theory]
    [InlineData(true, "other", true, false, false, true)]
    [InlineData(true, "me", false, false, false, true)]
    [InlineData(true, "bot", false, true, false, true)]
    [InlineData(true, "empty", false, false, true, false)]
    [InlineData(false, "other", false, false, false, false)]
    [InlineData(false, "bot", false, false, false, false)]
    [InlineData(false, "empty", false, false, false, false)]
    public void Only_the_owner_sees_the_kick_bot_and_move_buttons(bool owner, string occupant, bool kick, bool removeBot, bool addBot, bool toSpectators)
    {
        // Both owner fields are set so that they agree: the owner is either the local player, 501,
        // or a stranger, 99.
        GameRoomContext.IsOwner = owner;
        GameRoomContext.RoomOwnerId = owner ? Me : 99;
        var seat = PrivateSeat();
        // Both conditions answer true, so ownership and the occupant alone decide whether the move
        // button shows. It is bound before the seat is drawn.
        seat.BindOnGoToSpectator(_ => { }, _ => { }, () => true, () => true);
        switch (occupant)
        {
            case "other": seat.SetPlayer(Human(7)); break;
            case "me": seat.SetPlayer(Human(Me, "ana")); break;
            case "bot": seat.SetPlayer(new MyBotUser()); break;
            default: seat.ClearSlot(); break;
        }
        // Remove-bot is read from the previous group and add-bot from the next group. The last
        // value is the move-to-players button, which stays hidden on a player seat in all these
        // cases.
        Assert.Equal((kick, removeBot, addBot, toSpectators, false),
            (seat.btKick!.SceneObject.ActiveSelf, seat.goBtnPrevious!.ActiveSelf, seat.goBtnNext!.ActiveSelf,
             seat.btnGoToSpectator!.SceneObject.ActiveSelf, seat.btnGoToPlayers!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void On_a_player_seat_exactly_one_mark_names_the_owner_the_local_player_or_another_player()
    {
        // With owner 7, the ids used below give one case each: 7 is the host, 501 the local player
        // and 8 another player.
        GameRoomContext.RoomOwnerId = 7;
        var seat = PrivateSeat();
        // The order is host, player, friend, bot, empty, and the expected arrays follow it.
        SceneObject[] Marks() => new[] { seat.goImageHost!, seat.goImagePlayer!, seat.goImageFriend!, seat.goImageBot!, seat.goImageEmpty! };
        bool[] Shown() => Marks().Select(m => m.ActiveSelf).ToArray();
        seat.SetPlayer(Human(7));
        Assert.Equal(new[] { true, false, false, false, false }, Shown());
        Assert.True(seat.crownImage!.SceneObject.ActiveSelf);
        // The same seat is reused, so each draw must also switch off the mark left by the previous
        // one.
        seat.SetPlayer(Human(Me, "ana"));
        Assert.Equal(new[] { false, true, false, false, false }, Shown());
        seat.SetPlayer(Human(8, "caio"));
        Assert.Equal(new[] { false, false, true, false, false }, Shown());
        // A bot after a friend: only the bot mark, no friend mark left over.
        seat.SetPlayer(new MyBotUser());
        Assert.Equal(new[] { false, false, false, true, false }, Shown());
        // A bot has neither avatar nor patent, so the general user icon takes their place.
        Assert.True(seat.userIcon!.ActiveSelf && !seat.avatarImage!.SceneObject.ActiveSelf && !seat.patentImage!.SceneObject.ActiveSelf);
    }

    // The seat kind, whose seat it is: the avatar layer's tint afterwards.
    [Theory]
    [InlineData("private player seat", true, "seat colour")]
    [InlineData("spectator seat", true, "white")]
    [InlineData("ranked seat", true, "black")]
    [InlineData("private player seat", false, "untouched")]
    public void The_local_players_seat_tints_the_headers_avatar_layer(string kind, bool mine, string expected)
    {
        // The header's layer is found by its object name, so it must exist under that name before
        // the seat draws.
        var top = new SceneObject(VantorSFS.AvatarTopLayer).AddComponent<Image>();
        // This grey matches none of the other expected colours, so a wrongly applied tint cannot
        // go unnoticed.
        var untouched = new Color(0.3f, 0.3f, 0.3f);
        top.Color = untouched;
        // Seat 0 therefore takes palette entry 1, the colour expected for a private player seat.
        GameRoomContext.colors = new List<int> { 1 };
        var occupant = mine ? Human(Me, "ana") : Human(7);
        if (kind == "ranked seat") RankedPanel(MapType.CLASSIC).playerSnippets[0].SetPlayer(occupant);
        else PrivateSeat(0, kind == "private player seat").SetPlayer(occupant);
        var want = expected switch
        {
            "seat colour" => palette[1].color,
            "white" => Color.White,
            "black" => Color.Black,
            _ => untouched,
        };
        Assert.Equal(want, top.Color);
    }

    [Fact]
    public void A_ranked_seat_shows_a_numbered_waiting_player_and_never_the_name()
    {
        var room = RankedPanel(MapType.ROMA);
        Assert.Equal(RankedRoomScene.RomaSeats, room.playerSnippets.Count);
        var third = room.playerSnippets[2];
        Assert.True(third.miniLoading!.ActiveSelf);
        third.SetPlayer(Human(7, "beto"));
        // The number is the seat's place counted from one: index 2 shows 3.
        Assert.Equal(LanguageManager.TextById(PlayerSlotRoom.RankedNameKey) + " 3", Name(third));
        Assert.False(third.miniLoading.ActiveSelf);
        // The avatar stays on the seat's empty sprite, so the picture gives away no more than the
        // caption does.
        Assert.Same(third.spriteNull, third.avatarImage!.Sprite);
        Assert.Equal(Color.Black, third.tintImage!.Color);
        third.ClearSlot();
        Assert.Equal("", Name(third));
        Assert.True(third.miniLoading.ActiveSelf);
        Assert.False(third.tintImage.SceneObject.ActiveSelf);
        Assert.Equal(Color.White, third.borderImage!.Color);
        // A ranked seat takes no clicks.
        GameRoomContext.LastSlotClickedId = 9;
        // This seat's index is 2, so a 9 that survives the click shows that nothing was recorded.
        third.OnClickSlot();
        Assert.Equal(9, GameRoomContext.LastSlotClickedId);
    }

    [Fact]
    public void A_name_with_markup_is_shown_as_written()
    {
        // A seat that is not a player seat shows the bare name, without a colour name or brackets.
        var seat = PrivateSeat(0, playerSeat: false);
        seat.SetPlayer(Human(7, "<color=#FF0000>beto</color>"));
        Assert.Equal("<color=#FF0000>beto</color>", Name(seat));
        // With rich text off the label prints the tags as plain characters, so a player cannot
        // restyle the caption through the name.
        Assert.False(seat.playerNameText!.RichText);
    }

    [Fact]
    public void A_click_on_a_private_seat_records_it_for_the_invitation_and_a_bound_action_replaces_the_rest()
    {
        var seat = PrivateSeat(3, playerSeat: false);
        int custom = 0;
        seat.BindOnClick(() => custom++);
        seat.OnClickSlot();
        // The bound action ran once, and the seat's index and kind were recorded as well. The seat
        // is not a player seat, so it counts as a spectator's.
        Assert.Equal((3, true, 1), (GameRoomContext.LastSlotClickedId, GameRoomContext.LastSlotIsSpectator, custom));
    }
}
