/*
 * Tests the match chat panel: the event log, the chat messages, the sliding panel with its marks
 * and tabs, and the entry menu. The ChatTest constructor builds a four-player state, a controller
 * and an offline canvas before each test, so no rows carry over. A test then calls the panel's
 * update or click methods, steps the UI where layout or sliding needs time, and reads the result
 * back through Row. Tests of online behaviour build a second canvas of their own. DragChatTests
 * needs none of this, as it calls one static function.
 */
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Tests.ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.chat;

/// <summary>A match controller with four seats and the offline chat canvas, as the game scene builds them.</summary>
public abstract class ChatTest : UiTest
{
    protected readonly GameController Controller;
    protected readonly GameState State;
    protected readonly ZoltChatPanel Chat;

    protected ChatTest()
    {
        var colors = VantorColor.LIST;
        // Ids and names count from 1 but the list from 0, so players[1] is "P2" and players[2] is
        // "P3" in the tests below.
        var players = Enumerable.Range(0, 4).Select(i => new Player(i + 1, "P" + (i + 1), colors[i], i == 0, i, null, 0)).ToList();
        // Deals the territories in turn to the four players, with 1, 2 or 3 armies each.
        var states = Territory.LIST.Where(t => !t.IsWildcard).Select((t, i) => new TerritoryState(t.id, players[i % 4], 1 + i % 3)).ToList();
        State = new GameState(players, states);
        Controller = new SceneObject("GameController").AddComponent<GameController>();
        // The instance is static, so each test has to point it at its own controller.
        GameController.Instance = Controller;
        Controller.gs = State;
        Chat = ChatUi.BuildCanvas("ChatCanvasOffline", online: false);
        Controller.chatPanel = Chat;
        Ui.Step();
    }

    protected Transform Log => Chat.container!;
    protected Transform Entries => Chat.containerChat!;

    /// <summary>
    /// Index 0 is the oldest row still in the list. A row of another kind gives null here, and the
    /// test fails where it first uses the result.
    /// </summary>
    protected static T Row<T>(Transform list, int index) where T : Component => list.GetChild(index).SceneObject.GetComponent<T>()!;

    /// <summary>
    /// A bare object that carries only the id. That is enough for the attack row, which shows the
    /// name that Territory.LIST holds for the id.
    /// </summary>
    protected TerritoryObject View(int territoryId)
    {
        var view = new SceneObject("T" + territoryId).AddComponent<TerritoryObject>();
        view.territoryId = territoryId;
        return view;
    }

    /// <summary>
    /// The user's own id is set 100 apart from the idVantor variable, so a test notices if the
    /// wrong one is used: Sender(7) has id 107, and its chat entry must report 7.
    /// </summary>
    protected static SFSUser Sender(int idVantor, string name, bool me = false)
    {
        var u = new SFSUser(idVantor + 100, name, me);
        u.SetVariable(new SFSUserVariable("idVantor", idVantor));
        return u;
    }
}

public class EventLogTests : ChatTest
{
    /// <summary>
    /// Two rows fit and leave the fade off; twelve more overflow the view. The UI is stepped after
    /// each batch, before the fade and the positions are read.
    /// </summary>
    [Fact]
    public void Rows_scrolled_away_at_the_top_fade_out_and_a_log_that_fits_has_no_fade()
    {
        var fade = Log.SceneObject.GetComponentInParent<ScrollRect>()!.Transform.Find("FadeTop")!.SceneObject.GetComponent<Image>()!;
        Chat.UpdateLogRollNewTurn(State.players[1]);
        Chat.UpdateLogRollFortify(State.players[1], "Brasil", 2);
        Ui.Step(2);
        Assert.False(fade.Enabled, "nothing lies above the first row");

        for (int i = 0; i < 12; i++) Chat.UpdateLogRollFortify(State.players[1], "Peru", i + 1);
        Ui.Step(2);
        Assert.True(fade.Enabled, "the newest row is in view and older ones went up");
        var top = RectUtil.WorldBounds((RectTransform)fade.Transform);
        var view = RectUtil.WorldBounds(Log.SceneObject.GetComponentInParent<ScrollRect>()!.Viewport!);
        // The fade must sit at the top edge of the viewport, compared to one decimal.
        Assert.Equal(view.YMax, top.YMax, 1);
    }

    [Fact]
    public void Every_kind_of_move_writes_its_own_row_in_order()
    {
        var p = State.players;
        Chat.UpdateLogRollNewTurn(p[1]);
        Chat.UpdateLogRollFortify(p[1], "Brasil", 2);
        Chat.UpdateLogRollAttack(View(0), View(1), [6, 5, 1], [6, 4, 0]);
        Chat.UpdateLogRollMove(p[1], "Brasil", "Peru", 3);
        Chat.UpdateLogRollCard(p[1]);
        Chat.UpdateLogRollDisconnect(p[2]);
        Chat.UpdateLogRollReconnect(p[2]);

        // In the order of the calls above, so the position in this array is also the row index.
        Type[] kinds = [typeof(NewTurnLog), typeof(FortifyLog), typeof(AttackLog), typeof(MoveLog), typeof(CardLog), typeof(DisconnectLog), typeof(ReconnectLog)];
        Assert.Equal(kinds.Length, Log.ChildCount);
        for (int i = 0; i < kinds.Length; i++)
            Assert.NotNull(Log.GetChild(i).SceneObject.GetComponent(kinds[i]));

        var turn = Row<NewTurnLog>(Log, 0);
        Assert.Equal("P2", turn.playerName!.Value);
        // The name is drawn in the colour that NameInk derives from the player's colour, while the
        // line beside it takes the player's colour unchanged.
        Assert.Equal(VantorStyle.Current.NameInk(p[1].zoltColor!.color), turn.playerName.Color);
        Assert.Equal(p[1].zoltColor!.color, turn.lineLeft!.Color);
        var move = Row<MoveLog>(Log, 3);
        Assert.Equal(("Brasil", "Peru", "3"), (move.territory!.Value, move.territoryTarget!.Value, move.amountArmy!.Value));
        Assert.Equal("+ 1 " + LanguageManager.TextById(CardLog.Card), Row<CardLog>(Log, 4).amountCard!.Value);
        Assert.Equal("P3", Row<ReconnectLog>(Log, 6).playerName!.Value);
        var attack = Row<AttackLog>(Log, 2);
        // Territory names in an attack row may carry markup, so the tags are stripped before
        // comparing.
        Assert.Equal(Territory.LIST.First(t => t.id == 0).name, RichText.StripTags(attack.attackOrigin!.Value));
        Assert.Equal(Territory.LIST.First(t => t.id == 1).name, RichText.StripTags(attack.attackTarget!.Value));
    }

    [Theory]
    [InlineData(1, FortifyLog.ArmySingular)]
    [InlineData(3, FortifyLog.ArmyPlural)]
    public void A_placement_names_its_armies_in_the_singular_only_for_one(int armies, string key)
    {
        Chat.UpdateLogRollFortify(State.players[0], "Egito", armies);
        var row = Row<FortifyLog>(Log, 0);
        Assert.Equal("Egito", row.territory!.Value);
        Assert.Equal("+ " + armies + " " + LanguageManager.TextById(key), row.army!.Value);
        // If both keys gave the same word, the check above would pass even with the wrong key
        // chosen.
        Assert.NotEqual(LanguageManager.TextById(FortifyLog.ArmySingular), LanguageManager.TextById(FortifyLog.ArmyPlural));
    }

    /// <summary>
    /// Dice are compared position by position, and 0 means no die, so a pair with a 0 on either
    /// side does not count. In the third case only 3 against 4 is scored, giving 0 to 1; in the
    /// last case all three pairs count and the attacker gets 3 to 0.
    /// </summary>
    [Theory]
    // (6,6) to the defender, (5,4) to the attacker, the third pair not compared: a tie, the defender's star.
    [InlineData(new[] { 6, 5, 1 }, new[] { 6, 4, 0 }, 1, 1, false)]
    [InlineData(new[] { 5, 3, 0 }, new[] { 2, 0, 0 }, 1, 0, true)]
    [InlineData(new[] { 3, 0, 0 }, new[] { 4, 1, 0 }, 0, 1, false)]
    [InlineData(new[] { 6, 6, 2 }, new[] { 5, 5, 1 }, 3, 0, true)]
    public void A_battle_row_scores_the_compared_pairs_and_stars_the_winner(int[] attack, int[] defence, int attackPoints, int defPoints, bool attackerStar)
    {
        Chat.UpdateLogRollAttack(View(0), View(1), attack.ToList(), defence.ToList());
        var row = Row<AttackLog>(Log, 0);
        Assert.Equal((attackPoints, defPoints), (row.attackPoints, row.defPoints));
        Assert.Equal(attackerStar, row.starAttack!.SceneObject.ActiveSelf);
        Assert.Equal(!attackerStar, row.starDef!.SceneObject.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            AssertFace(row.attackDicesImage[i], attack[i], row);
            AssertFace(row.defDicesImage[i], defence[i], row);
        }
    }

    /// <summary>
    /// Face 0 must be fully transparent. Faces 1 to 6 map to the sprites at index face - 1, so a 6
    /// shows dice6, and the picture must be visible.
    /// </summary>
    private static void AssertFace(Image image, int face, AttackLog row)
    {
        if (face == 0) Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        else
        {
            Assert.Same(new[] { row.dice1, row.dice2, row.dice3, row.dice4, row.dice5, row.dice6 }[face - 1], image.Sprite);
            Assert.True(image.Color.A > 0);
        }
    }

    /// <summary>
    /// There is no sprite for a 9, so the first picture still holds dice1, and the 2 after it is
    /// drawn as usual.
    /// </summary>
    [Fact]
    public void A_face_outside_the_die_leaves_its_picture_as_it_was()
    {
        Chat.UpdateLogRollAttack(View(0), View(1), [9, 2, 0], [1, 0, 0]);
        var row = Row<AttackLog>(Log, 0);
        Assert.Same(row.dice1, row.attackDicesImage[0].Sprite);
        Assert.Same(row.dice2, row.attackDicesImage[1].Sprite);
    }

    /// <summary>
    /// The amounts number the rows 1 to 51. The 51st pushes out the first, so the list starts at 2
    /// and ends at 51.
    /// </summary>
    [Fact]
    public void The_log_keeps_the_newest_fifty_rows()
    {
        for (int i = 1; i <= 51; i++) Chat.UpdateLogRollMove(State.players[0], "A", "B", i);
        // Checked before any UI step: the surplus row has to leave the list within the call, not
        // at the end of the frame.
        Assert.Equal(ZoltChatPanel.MaxEntries, Log.ChildCount);
        Assert.Equal("2", Row<MoveLog>(Log, 0).amountArmy!.Value);
        Assert.Equal("51", Row<MoveLog>(Log, 49).amountArmy!.Value);
        Ui.Step();
        Assert.Equal(ZoltChatPanel.MaxEntries, Log.ChildCount);
    }

    [Fact]
    public void Names_from_outside_show_as_written_and_never_as_markup()
    {
        State.players[1].name = "<color=#FF0000>Eva</color>&<b>";
        Chat.UpdateLogRollNewTurn(State.players[1]);
        Chat.UpdateLogRollFortify(State.players[1], "<b>Terra", 1);
        var name = Row<NewTurnLog>(Log, 0).playerName!;
        Assert.Equal("<color=#FF0000>Eva</color>&<b>", name.Value);
        // With rich text off the label draws tags as plain characters, which is why the name can
        // be stored without escaping.
        Assert.False(name.RichText);
        Assert.Equal("<b>Terra", Row<FortifyLog>(Log, 1).territory!.Value);
    }
}

public class ChatRollTests : ChatTest
{
    [Fact]
    public void A_message_shows_its_sender_in_colour_and_the_text_literally()
    {
        var red = new Color(1, 0, 0);
        Chat.UpdateChatRoll(Sender(7, "Ana<b>"), red, "oi <color=#00FF00>verde</color>");
        var entry = Row<ChatLog>(Entries, 0);
        Assert.Equal(7, entry.userId);
        Assert.Equal("Ana<b>", entry.userName);
        // The sender's colour, lifted so it reads on the chat's ground.
        Assert.StartsWith("<color=" + ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(red)) + ">", entry.chatText!.Value, StringComparison.Ordinal);
        // StripTags takes away the colour tags that the panel added but leaves those the sender
        // typed, which shows that the typed ones were escaped.
        Assert.Equal(" > Ana<b>:\n oi <color=#00FF00>verde</color>", RichText.StripTags(entry.chatText.Value));
    }

    [Fact]
    public void Own_messages_and_system_lines_use_their_own_templates()
    {
        Chat.UpdateChatRoll(Sender(1, "Me", me: true), Color.White, "a");
        // This overload takes no sender, and its entry gets the system template and SystemLine as
        // its user id.
        Chat.UpdateChatRoll(Color.White, ZoltChatPanel.PresenceLine(State.players[2], returned: false));
        Assert.StartsWith(Chat.chatTemplateLocal!.Name, Entries.GetChild(0).SceneObject.Name, StringComparison.Ordinal);
        var line = Row<ChatLog>(Entries, 1);
        Assert.StartsWith(Chat.chatTemplateLog!.Name, line.SceneObject.Name, StringComparison.Ordinal);
        Assert.Equal(ChatLog.SystemLine, line.userId);
        Assert.Equal("P3 " + LanguageManager.TextById(ZoltChatPanel.Dropped), RichText.StripTags(line.chatText!.Value));
    }

    /// <summary>
    /// A name put in raw would lose its tags in StripTags, so finding them in the result shows that
    /// the name was escaped on the way.
    /// </summary>
    [Fact]
    public void A_system_line_with_a_name_from_outside_shows_it_as_written()
    {
        State.players[2].name = "<b>Eva</b>";
        Chat.UpdateChatRoll(Color.White, ZoltChatPanel.PresenceLine(State.players[2], returned: true));
        Assert.StartsWith("<b>Eva</b> ", RichText.StripTags(Row<ChatLog>(Entries, 0).chatText!.Value), StringComparison.Ordinal);
    }

    [Fact]
    public void A_presence_line_drops_the_bot_mark_of_a_player_who_left()
    {
        var p = State.players[2];
        p.isDisconnected = true;
        // Confirms the premise: GetName now starts with the bot mark, so the plain "P3" below
        // cannot have come from it.
        Assert.StartsWith(Player.BotPrefix, p.GetName, StringComparison.Ordinal);
        Assert.Equal("P3 " + LanguageManager.TextById(ZoltChatPanel.Returned), ZoltChatPanel.PresenceLine(p, returned: true));
    }

    /// <summary>
    /// With 51 messages m1 is dropped, and m2 becomes the oldest entry.
    /// </summary>
    [Fact]
    public void The_chat_keeps_the_newest_fifty_entries()
    {
        for (int i = 1; i <= 51; i++) Chat.UpdateChatRoll(Sender(3, "X"), Color.White, "m" + i);
        Assert.Equal(ZoltChatPanel.MaxEntries, Entries.ChildCount);
        Assert.EndsWith(" m2", RichText.StripTags(Row<ChatLog>(Entries, 0).chatText!.Value), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two entries stand before the mute. "durante" is dropped and "segue" is added, which makes
    /// three with senders 5, 6, 6. Unmuting does not bring "durante" back, so "depois" makes four.
    /// </summary>
    [Fact]
    public void Muting_hides_only_later_messages_and_muting_again_undoes_it()
    {
        Chat.UpdateChatRoll(Sender(5, "Rui"), Color.White, "antes");
        Chat.UpdateChatRoll(Sender(6, "Lia"), Color.White, "outra");
        Chat.ToggleMuteUser(5);
        Assert.True(Chat.IsUserMuted(5));
        Chat.UpdateChatRoll(Sender(5, "Rui"), Color.White, "durante");
        Chat.UpdateChatRoll(Sender(6, "Lia"), Color.White, "segue");
        Assert.Equal(3, Entries.ChildCount);
        Assert.Equal(new[] { 5, 6, 6 }, Enumerable.Range(0, 3).Select(i => Row<ChatLog>(Entries, i).userId));
        Chat.ToggleMuteUser(5);
        Assert.False(Chat.IsUserMuted(5));
        Chat.UpdateChatRoll(Sender(5, "Rui"), Color.White, "depois");
        Assert.Equal(4, Entries.ChildCount);
    }

    /// <summary>
    /// The menu is one shared object that is set up again for the entry clicked, so the own message
    /// and the other player's message are opened in turn to see the mute button go and come back.
    /// </summary>
    [Fact]
    public void The_entry_menu_mutes_its_sender_and_offers_no_mute_on_own_messages()
    {
        Chat.UpdateChatRoll(Sender(5, "Rui"), Color.White, "oi");
        Chat.UpdateChatRoll(Sender(1, "Eu", me: true), Color.White, "oi");
        var menu = ChatButtons.instance!;
        Assert.False(menu.SceneObject.ActiveSelf);

        Row<ChatLog>(Entries, 1).OnClickMessage();
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.False(menu.btSilenciar!.SceneObject.ActiveSelf);

        Row<ChatLog>(Entries, 0).OnClickMessage();
        Assert.True(menu.btSilenciar.SceneObject.ActiveSelf);
        // The picture shows what a click will do, not the present state: the muted sprite while
        // the sender can be heard, the unmuted one afterwards.
        Assert.Same(menu.muted, menu.btSilenciarImage!.Sprite);
        menu.OnClickSilenciar();
        Assert.True(Chat.IsUserMuted(5));
        Assert.False(menu.SceneObject.ActiveSelf);
        Row<ChatLog>(Entries, 0).OnClickMessage();
        Assert.Same(menu.unmuted, menu.btSilenciarImage.Sprite);
    }

    /// <summary>
    /// A system line has no sender whom the menu could act on.
    /// </summary>
    [Fact]
    public void A_system_line_opens_no_menu()
    {
        Chat.UpdateChatRoll(Color.White, "linha");
        Row<ChatLog>(Entries, 0).OnClickMessage();
        Assert.False(ChatButtons.instance!.SceneObject.ActiveSelf);
    }
}

public class ChatPanelStateTests : ChatTest
{
    /// <summary>
    /// The backdrop and the open button change as soon as the slide starts, while the open state
    /// and the position are checked after its full duration plus a small margin. The second tap
    /// comes three steps in and must neither reverse nor disturb the slide.
    /// </summary>
    [Fact]
    public void The_panel_slides_open_and_closed_and_ignores_taps_while_sliding()
    {
        var rt = Chat.chatPanel!;
        Assert.Equal(Chat.chatHidenPosition.X, rt.AnchoredPosition.X, 3);
        Chat.OnClickOpenPanel();
        Assert.True(Chat.backdropButton!.ActiveSelf);
        Assert.False(Chat.openButton!.ActiveSelf);
        Ui.Step(3);
        Chat.OnClickOpenPanel(); // mid-slide: ignored
        Ui.Seconds(Chat.duration + 0.05f);
        Assert.True(Chat.isChatOpen);
        Assert.True(Chat.closeButton!.ActiveSelf);
        Assert.Equal(Chat.chatShowingPosition.X, rt.AnchoredPosition.X, 3);

        Chat.OnClickBackdrop();
        Ui.Seconds(Chat.duration + 0.05f);
        Assert.False(Chat.isChatOpen);
        Assert.False(Chat.backdropButton.ActiveSelf);
        Assert.True(Chat.openButton.ActiveSelf);
        Assert.Equal(Chat.chatHidenPosition.X, rt.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// The mark is shown and hidden by its scale, 1 for shown and 0 for hidden. The change is
    /// animated, so the test lets time pass before reading it.
    /// </summary>
    [Fact]
    public void The_unread_mark_rises_for_a_message_and_clears_when_the_panel_opens()
    {
        var mark = Chat.notificationAlertRect!;
        Chat.UpdateChatRoll(Sender(5, "Rui"), Color.White, "oi");
        Ui.Seconds(0.4f);
        Assert.Equal(1f, mark.LocalScale.X, 3);
        Chat.OnClickOpenPanel();
        Ui.Seconds(0.5f);
        Assert.Equal(0f, mark.LocalScale.X, 3);
    }

    /// <summary>
    /// Waits as long as an animation would need, so a mark that had started to grow would be seen.
    /// </summary>
    [Fact]
    public void The_your_turn_mark_never_shows_offline()
    {
        Chat.UpdateIsYourTurnAlert(true);
        Ui.Seconds(0.5f);
        Assert.Equal(0f, Chat.isYourTurnAlertPanel!.LocalScale.X, 3);
    }

    [Fact]
    public void Online_the_tabs_show_one_roll_at_a_time()
    {
        // The shared canvas is offline and has no chat tab, so the tab test builds an online one,
        // which starts on the chat.
        var online = ChatUi.BuildCanvas("ChatCanvas", online: true);
        Ui.Step();
        Assert.True(online.isChatActive);
        online.OnClickBtLog();
        Assert.False(online.chatRoll!.ActiveSelf);
        Assert.True(online.logRoll!.ActiveSelf);
        Assert.Same(online.buttonChatOff, online.btChat!.Sprite);
        Assert.Same(online.buttonLogOn, online.btLog!.Sprite);
        online.OnClickBtChat();
        Assert.True(online.isChatActive);
        Assert.True(online.chatRoll.ActiveSelf);
        Assert.False(online.logRoll.ActiveSelf);
    }

    /// <summary>
    /// Inactive texts are searched too, so a chat tab that was merely hidden would also fail the
    /// test.
    /// </summary>
    [Fact]
    public void Offline_no_chat_tab_is_offered_and_the_log_heads_the_whole_panel()
    {
        Assert.False(Chat.isChatActive);
        Assert.True(Chat.logRoll!.ActiveSelf);
        var slide = Chat.chatPanel!;
        Assert.Null(slide.Find("BtChat"));
        Assert.DoesNotContain(slide.SceneObject.GetComponentsInChildren<Text>(includeInactive: true),
            t => t.Value == LanguageManager.TextById(ChatUi.Keys.ChatTab));
        var log = RectUtil.WorldBounds((RectTransform)slide.Find("BtLog")!);
        var body = RectUtil.WorldBounds((RectTransform)Chat.logRoll.Transform);
        // The tab must be as wide as the log below it, to within one unit.
        Assert.True(Math.Abs(log.Width - body.Width) < 1, $"the log tab {log} does not span the body {body}");
    }
}

public class DragChatTests
{
    /// <summary>
    /// The position is given as a share of the 620 wide panel, from 0 when open towards -1 when
    /// hidden. An open panel released at -93 (-0.15) closes but at -31 (-0.05) stays open; a closed
    /// one pulled to -527 (-0.85) opens but at -589 (-0.95) goes back.
    /// </summary>
    [Theory]
    [InlineData(true, -0.15f, true)]
    [InlineData(true, -0.05f, false)]
    [InlineData(false, -0.85f, false)]
    [InlineData(false, -0.95f, true)]
    public void A_released_panel_slides_the_way_it_was_pulled_far_enough(bool wasOpen, float xOfWidth, bool closes) =>
        Assert.Equal(closes, DragChat.ClosesOnRelease(wasOpen, xOfWidth * 620, 620));
}

public class ChatInputTests : ChatTest
{
    [Fact]
    public void Only_the_online_chat_offers_an_input_since_offline_nothing_could_be_sent()
    {
        Assert.False(Chat.inputField.Exists());
        // Searches from the root and includes inactive objects, so a hidden input field anywhere
        // on the canvas would be found.
        Assert.Null(Chat.SceneObject.Transform.Root.SceneObject.GetComponentInChildren<InputField>(includeInactive: true));
        var online = ChatUi.BuildCanvas("ChatCanvas", online: true);
        Ui.Step();
        Assert.True(online.inputField.Exists());
        // Enter with nothing to send does nothing offline either.
        Chat.OnClickSend();
    }
}

public class ChatTabTests : ChatTest
{
    [Fact]
    public void The_tab_tells_what_it_opens_and_the_first_log_row_shows_whole()
    {
        var tab = Chat.chatPanel!.Find("Tab")!;
        var caption = tab.Find("Caption")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(LanguageManager.TextById(ChatUi.Keys.LogTab), caption.Value);
        Assert.NotNull(tab.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
        // Icon, arrow and caption lie inside the tab, one under the other.
        var tabBox = RectUtil.WorldBounds((RectTransform)tab);
        var boxes = new[] { "Icon", "Seta", "Caption" }.Select(n => RectUtil.WorldBounds((RectTransform)tab.Find(n)!)).ToArray();
        Assert.All(boxes, b => Assert.True(ScreenBoxes.Inside(b, tabBox), $"{b} spills out of the tab {tabBox}"));
        // Compares each pair of boxes once, since overlap does not depend on the order.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++) Assert.False(ScreenBoxes.Overlap(boxes[i], boxes[j]), $"{boxes[i]} over {boxes[j]}");

        Chat.OnClickOpenPanel();
        Chat.UpdateLogRollNewTurn(State.players[1]);
        // Gives the slide and the layout time to settle, as the boxes below are world positions
        // that move with the panel.
        Ui.Step(60);
        // Without a viewport of its own, the scroll area is taken to be clipped by the log's
        // parent.
        var viewport = Log.SceneObject.GetComponentInParent<ScrollRect>()!.Viewport ?? (RectTransform)Log.Parent!;
        var first = RectUtil.WorldBounds((RectTransform)Log.GetChild(0));
        Assert.True(ScreenBoxes.Inside(first, RectUtil.WorldBounds(viewport)), $"the first row {first} is cut by its view {RectUtil.WorldBounds(viewport)}");
    }
}
