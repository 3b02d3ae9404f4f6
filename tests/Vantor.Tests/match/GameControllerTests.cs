/*
 * Drives the match controller in a headless game scene against a local server and checks what it
 * saves, resumes, shows and sends. Most tests build a scene fixture, seat players, step the host
 * until the draft is finished, then call the controller and compare its state with the server's
 * and with LocalData. Being drafted is not enough where a test acts on the current turn, so those
 * tests also wait in SettleTurn until controller and server agree on player and phase. Map type,
 * stored values, fast mode and the team flag are static, so each test sets the ones it depends on
 * before it acts.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Quarnel;
using Vantor.Tests.rules;
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match;

public sealed class GameControllerTests : FreshWorldTest
{
    /// <summary>
    /// The argument counts trades already made, so the match's first trade is x = 0. The rows rise
    /// by 2 per trade up to x = 4 (4 + 2 * 4 = 12), then jump to 15 at x = 5 and rise by 5 from
    /// there: 20 at 6 and 25 at 7. The rows at 4 and 5 hold both sides of that change.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 6)]
    [InlineData(4, 12)]
    [InlineData(5, 15)]
    [InlineData(6, 20)]
    [InlineData(7, 25)]
    public void A_trade_after_x_earlier_trades_gives_its_armies(int x, int armies)
    {
        Assert.Equal(armies, GameController.TradeInArmy(x));
    }

    /// <summary>
    /// Goes through the real decoder, so a save that was written but would be refused fails here,
    /// with the decoder's own reason as the message, and not later in a puzzling field comparison.
    /// </summary>
    private static Save Stored(MapType map)
    {
        Assert.True(Save.TryDecode(LocalData.storage[Save.StoreKey(map)] as string, out var save, out string why), why);
        return save;
    }

    /// <summary>Plays the seats until the controller's state has caught up with a new turn.</summary>
    private static void SettleTurn(GameSceneFixture f, LocalServer server) =>
        Assert.True(f.Host.StepUntil(() => !server.IsBattleRunning && f.Controller.gs?.currentPlayer?.idVantor == LocalServer.currentPlayer?.idVantor
            && f.Controller.gs?.phase == server.turnPhase, 100));

    /// <summary>
    /// All three players share one name, so an owner or a current player looked up by name would
    /// collapse onto the first seat. Only positions in the player list can tell them apart in the
    /// save.
    /// </summary>
    [Fact]
    public void The_save_keeps_hands_as_ids_plus_one_and_owners_by_position_so_equal_names_survive()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        RandomSources.Seed(3);
        var colors = VantorColor.LIST;
        var seats = Enumerable.Range(0, 3).Select(i => new Player(i, "Ana", colors[i], false, i, null, 0)).ToList();
        var server = new LocalServer(gc, seats, new GameRandom(3));
        gc.SERVER = server;
        // The draft runs over host steps, so nothing can be read from the controller's state
        // before this wait ends.
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        SettleTurn(f, server);

        // The first new turn has nothing to save yet.
        Assert.False(LocalData.HasKey(Save.StoreKey(MapType.CLASSIC)));

        var gs = f.Gs;
        var holder = gs.players[1];
        // Id 0 is in the hand on purpose: it is the one card that could be mistaken for an empty
        // slot.
        holder.cards = [Territory.Get(0)!, Territory.Get(12)!, Territory.Get(Territory.Wildcard1Id)!];
        // The count is a field of its own, saved apart from the hand, so changing the list alone
        // would leave the two in disagreement.
        holder.cardCount = 3;
        gc.SaveGame();

        var save = Stored(MapType.CLASSIC);
        // A hand is a row of five slots in which 0 means empty, so each id is stored plus one: 0
        // becomes 1, 12 becomes 13 and the wildcard 42 becomes 43. The unused slots stay 0.
        Assert.Equal([1, 13, 43, 0, 0], save.playerCards[1]);
        Assert.Equal([0, 0, 0, 0, 0], save.playerCards[0]);
        Assert.Equal(3, save.playerCardCount[1]);
        Assert.All(save.playerNames, n => Assert.Equal("Ana", n));
        // The two territory arrays run in parallel in the order of territoryStates. Entry j names
        // a territory and the position of its owner in the player list, so a reader must use the
        // same j for both.
        for (int j = 0; j < gs.territoryStates.Count; j++)
        {
            Assert.Equal(gs.territoryStates[j].territory!.id, save.territoryId[j]);
            Assert.Equal(gs.players.IndexOf(gs.territoryStates[j].owner!), save.territoryPossession[j]);
        }
        Assert.Equal(gs.players.IndexOf(gs.currentPlayer!), save.thisTurn);
        Assert.Equal(gc.roundCount, save.round);
        Assert.Equal((int)MapType.CLASSIC, save.mapType);
        // The deck holds plain ids, without the plus one used for hands, because its length
        // already tells how many cards there are.
        Assert.Equal(server.deck.Select(c => c.id), save.deck);
        // One key per map.
        Assert.False(LocalData.HasKey(Save.StoreKey(MapType.ROMA)));
    }

    /// <summary>
    /// The authority saves when it accepts the end of a turn, and the controller saves again when
    /// the new turn arrives. The second write must win, because it is the one expected to hold the
    /// drawn card.
    /// </summary>
    [Fact]
    public void At_a_turn_end_the_controllers_save_after_the_card_draw_replaces_the_authoritys()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        using var trace = new TraceCapture();
        var gc = f.Controller;
        // Humans on every seat: the test plays them all.
        var server = f.StartSeats(3, 5, humans: 3);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        var agents = new Dictionary<int, ScriptedAgent>();
        // Play until a player ends a turn after a conquest, so the authority draws him a card.
        for (int i = 0; i < 20_000 && !server.IsGameOver; i++)
        {
            SettleTurn(f, server);
            var gs = f.Gs;
            var me = gs.currentPlayer!;
            // Each seat keeps one agent for the whole match, created on its first turn and seeded
            // from its id, so a run repeats exactly.
            var agent = agents.TryGetValue(me.idVantor, out var a) ? a : agents[me.idVantor] = new ScriptedAgent(5 + me.idVantor);
            var r = agent.Next(gs)!;
            // Every other request goes straight to the server and the loop goes on. A hand of five
            // is passed over too, since the checks below expect it to grow by one and a saved hand
            // has only five slots.
            if (r.Kind != MatchRequestKind.EndTurn || !server.hasConquerATerritory || me.cards.Count > 4)
            {
                r.SendTo(server);
                continue;
            }
            // Both counts must be read before the request. The server answers within the call, as
            // the checks below run without a single host step, and afterwards the old values are
            // gone.
            int before = me.cardCount;
            int saves = trace.Count("[GameController.SaveGame] save");
            gc.EndTurnRequest();
            // Two writes: the authority's at the accepted end of turn, then the new turn's.
            Assert.Equal(saves + 2, trace.Count("[GameController.SaveGame] save"));
            var save = Stored(MapType.CLASSIC);
            int index = gs.players.IndexOf(me);
            // The saved seat is the one whose turn has just ended, not the one now on turn.
            // Resuming therefore continues with the seat after it.
            Assert.Equal(index, save.thisTurn);
            Assert.Equal(before + 1, save.playerCardCount[index]);
            // Empty slots are 0, so counting the positive entries gives the number of cards held.
            // This ties the saved hand to the saved count.
            Assert.Equal(before + 1, save.playerCards[index].Count(c => c > 0));
            return;
        }
        // Reached when the match ends or the loop runs out first, so the test cannot pass without
        // having checked a save.
        Assert.Fail("no turn ended after a conquest");
    }

    /// <summary>
    /// Each row breaks the save at a different stage: the text encoding, the content, an owner 9
    /// among three seats, a Roma save under the classic key, and card 5 both in a hand and in the
    /// deck. The rows are delegates so that each save is built inside its test, after the map has
    /// been chosen.
    /// </summary>
    public static TheoryData<string, Func<string>> DamagedSaves => new()
    {
        { "not Base64", () => "%%% not base64 %%%" },
        { "not a save", () => Convert.ToBase64String("{\"round\": \"x\"}"u8.ToArray()) },
        { "an owner out of range", () => Save.Encode(new SaveBuilder(3).With(s => s.territoryPossession[4] = 9).Save) },
        { "another map", () => Save.Encode(new SaveBuilder(3).With(s => s.mapType = (int)MapType.ROMA).Save) },
        { "a card twice", () => Save.Encode(new SaveBuilder(3).Hand(0, 5).With(s => s.deck = [.. s.deck, 5]).Save) },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_or_invalid_save_is_refused_before_any_scene_change_and_kept(string what, Func<string> text)
    {
        using var game = new GameHost();
        using var trace = new TraceCapture();
        GameScene.Register(game.Host);
        World.SetMapType(MapType.CLASSIC);
        string key = Save.StoreKey(MapType.CLASSIC);
        string stored = text();
        LocalData.Set(key, stored);
        string sceneBefore = game.Host.Scenes.ActiveScene.Name;

        Assert.False(SaveManager.instance.DecodeSave(), what);
        // A scene change would only show after some frames, so the steps give a wrongly requested
        // one time to happen before the scene name is compared.
        game.Step(5);

        Assert.Equal(sceneBefore, game.Host.Scenes.ActiveScene.Name);
        Assert.Empty(SceneManager.instance.scenesHistoric);
        // The stored text must be identical to what was put there: refusing a save neither deletes
        // nor rewrites it.
        Assert.Equal(stored, LocalData.Get<string>(key));
        Assert.True(trace.Has("cannot be resumed"), what);
    }

    /// <summary>
    /// Four different texts are refused in turn under one key, each replacing the one before. They
    /// can only be found afterwards if the refusal itself put a copy elsewhere.
    /// </summary>
    [Fact]
    public void A_refused_save_is_kept_aside_and_survives_the_new_match_that_writes_over_the_maps_save()
    {
        using var game = new GameHost();
        GameScene.Register(game.Host);
        World.SetMapType(MapType.CLASSIC);
        string key = Save.StoreKey(MapType.CLASSIC);
        string[] refused =
        [
            "%%% not base64 %%%",
            Save.Encode(new SaveBuilder(3).With(s => s.teamsId = [7, 7, -5]).Save),
            Save.Encode(new SaveBuilder(3).With(s => s.playerNames[0] = "<b>\u0007").Save),
            Save.Encode(new SaveBuilder(3).With(s => s.territoryPossession[4] = 9).Save),
        ];
        foreach (string text in refused)
        {
            LocalData.Set(key, text);
            Assert.False(SaveManager.instance.DecodeSave());
            // Asked again, the same save is not kept twice.
            Assert.False(SaveManager.instance.DecodeSave());
        }

        // The new match's first turn writes its own save over the map's.
        LocalData.Set(key, Save.Encode(new SaveBuilder(3).Save));
        // The kept saves are listed newest first and capped at RefusedKept, so the text refused
        // last leads the list and the oldest drop out. The valid save written just before must not
        // appear among them.
        Assert.Equal(refused.Reverse().Take(SaveManager.RefusedKept), SaveManager.RefusedSaves(MapType.CLASSIC));
        Assert.Empty(SaveManager.RefusedSaves(MapType.ROMA));
    }

    [Fact]
    public void A_valid_save_resumes_in_the_maps_game_scene_with_the_saved_match()
    {
        using var game = new GameHost();
        GameScene.Register(game.Host);
        World.SetMapType(MapType.ROMA);
        // Turn 1 is the seat that has finished, so seat 2 is expected to play next. It also holds
        // the cards 4 and 7, which shows that the hand came back to the right player.
        var built = new SaveBuilder(3, turn: 1).Hand(2, 4, 7).Save;
        LocalData.Set(Save.StoreKey(MapType.ROMA), Save.Encode(built));
        Assert.True(SaveManager.instance.HasSave);

        Assert.True(SaveManager.instance.DecodeSave());
        // The controller appears only once the game scene has loaded. The pattern is false while
        // Instance is null, so the wait covers the scene change, the draft and the first turn
        // together.
        Assert.True(game.Host.StepUntil(() => GameController.Instance is { draftFinished: true, roundCount: > 0 }, 3000));

        var gc = GameController.Instance!;
        Assert.Equal(GameScene.Roma, gc.SceneObject.Scene!.Name);
        Assert.IsType<LocalServer>(gc.SERVER);
        Assert.True(gc.skipStartAnim);
        var gs = gc.gs!;
        Assert.Equal(3, gs.players.Count);
        // The turn after the saved one.
        Assert.Equal(2, gs.currentPlayer!.idVantor);
        Assert.Equal([4, 7], gs.players[2].cards.Select(c => c.id));
        // Compares a saved position with a player id, which works because in this save the ids
        // equal the positions. Territories are looked up by id, so the order of the board does not
        // matter.
        for (int j = 0; j < built.territoryId.Length; j++)
            Assert.Equal(built.territoryPossession[j], gs.GetTS(built.territoryId[j])!.owner!.idVantor);
    }

    [Fact]
    public void A_new_match_starts_with_fast_mode_off_whatever_the_last_one_left()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        // What an earlier match in fast mode leaves behind.
        LocalData.Set(GameController.KeyFastMode, true);
        AI.SetStep(true);
        gc.UpdateFastModeBt(true);

        f.StartBots(3, 2);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));

        Assert.False(GameController.FastMode);
        Assert.Equal(AI.NormalStep, AI.STEP);
        Assert.False(gc.BtFastModeOn!.ActiveSelf);
        Assert.True(gc.BtFastModeOff!.ActiveSelf);
        Assert.True(gc.fastAtackPanel!.ActiveSelf);
        Assert.Null(LocalServer.winner);

        gc.ToggleFastMode();
        Assert.True(GameController.FastMode);
        Assert.Equal(AI.FastStep, AI.STEP);
        Assert.True(gc.BtFastModeOn.ActiveSelf);
        // While an attack is running the toggle is ignored: the mode stays on after this call and
        // goes off only once the flag is cleared and the toggle is called again.
        gc.attack = true;
        gc.ToggleFastMode();
        Assert.True(GameController.FastMode);
        gc.attack = false;
        gc.ToggleFastMode();
        Assert.False(GameController.FastMode);
        Assert.True(gc.BtFastModeOff.ActiveSelf);
    }

    /// <summary>
    /// Both exits must drop the server, reset the player id and lead to the mode choice. They
    /// differ only in whether the current map's save survives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_an_offline_match_keeps_or_discards_the_save_and_shows_the_mode_choice(bool keep)
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        f.StartBots(3, 4);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        string key = Save.StoreKey(MapType.CLASSIC);
        // The text need not be a real save, since leaving only decides whether the key stays. The
        // second key shows that discarding is limited to the current map.
        LocalData.Set(key, "kept");
        LocalData.Set(Save.StoreKey(MapType.ROMA), "other map");
        Globals.playerId = 42;
        var popup = new SceneObject("LeavePopUp").AddComponent<LeavePopUpManager>();

        if (keep) popup.OnClickSaveExit();
        else popup.OnClickDontSaveExit();

        Assert.Null(gc.SERVER);
        Assert.Equal(0, Globals.playerId);
        Assert.Equal(keep, LocalData.HasKey(key));
        Assert.True(LocalData.HasKey(Save.StoreKey(MapType.ROMA)));
        // The server is gone as soon as the handler returns, but the scene change needs some
        // frames. The controller is checked after it because it goes away with its scene.
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.ActiveScene.Name == ChooseModeScene.Name, 10));
        Assert.False(GameController.Instance.Exists());
    }

    [Fact]
    public void Leaving_without_the_save_while_the_disk_refuses_the_write_still_leaves_the_match()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        f.StartBots(3, 4);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        string key = Save.StoreKey(MapType.CLASSIC);
        LocalData.Set(key, "kept");
        string path = Path.Combine(f.Host.Folders.PersistentDataPath, LocalData.FILE_NAME);
        // A directory takes the name of the temporary file, so opening that file for writing
        // fails. The name holds the process and thread ids, so this works only while the write
        // happens on the test's own thread.
        Directory.CreateDirectory(path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId);

        new SceneObject("LeavePopUp").AddComponent<LeavePopUpManager>().OnClickDontSaveExit();

        Assert.Null(gc.SERVER);
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.ActiveScene.Name == ChooseModeScene.Name, 10));
        // The failed write does not bring the save back: the key is gone from LocalData even
        // though the file could not be written.
        Assert.False(LocalData.HasKey(key));
    }

    [Theory]
    [InlineData("BtSaveExit", true)]
    [InlineData("BtDontSaveExit", false)]
    public void The_match_settings_lead_to_the_leave_popup_and_its_two_exits(string exit, bool keep)
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        Boot.RegisterTemplates(f.Host);
        var gc = f.Controller;
        f.StartBots(3, 4);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        string key = Save.StoreKey(MapType.CLASSIC);
        LocalData.Set(key, "kept");
        var leave = gc.footer!.abandonPopUp;
        Assert.True(leave.Exists());
        Assert.False(leave!.ActiveSelf);

        gc.footer.OnClickSettings();
        f.Game.Step(40);
        Click(f, SceneObject.Find("ButtonLeave")!);
        f.Game.Step(40);
        Assert.True(leave.ActiveSelf);
        // Opening the leave popup has to close the settings popup, or two popups would lie over
        // each other.
        Assert.Null(SceneObject.FindFirstObjectByType<ZoltPopupSettings>());
        // Offline: leaving is never penalised.
        Assert.Equal(LanguageManager.TextById("GameClassic.Leave.KeepSave"), leave.Transform.Find("Content/Description")!.SceneObject.GetComponent<Text>()!.Value);

        Click(f, leave.Transform.Find("Content/BtCancel")!.SceneObject);
        Assert.False(leave.ActiveSelf);
        Assert.Same(gc, GameController.Instance);

        // The popup is shown directly this time, as the way through the settings was covered
        // above. One step lets it settle before the exit is clicked.
        leave.SetActive(true);
        f.Game.Step();
        Click(f, leave.Transform.Find("Content/" + exit)!.SceneObject);
        Assert.Equal(keep, LocalData.HasKey(key));
        Assert.True(f.Host.StepUntil(() => f.Host.Scenes.ActiveScene.Name == ChooseModeScene.Name, 10));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The backend spreads a click over several frames. Stepping until none are pending ensures
    /// that the press and the release have both been handled before the caller checks the result.
    /// </summary>
    private static void Click(GameSceneFixture f, SceneObject target)
    {
        var backend = (HeadlessBackend)f.Host.Backend;
        backend.Click((RectTransform)target.Transform);
        while (backend.PendingInputFrames > 0) f.Game.Step();
    }

    /// <summary>
    /// The waiting icon goes on with a request and off with its response. A request for 0 or -1
    /// armies would never get a response, so it must be dropped before the icon is touched.
    /// </summary>
    [Fact]
    public void Requests_of_no_armies_send_nothing_and_leave_the_waiting_icon_off()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        var server = f.StartSeats(3, 6, humans: 3);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        SettleTurn(f, server);
        var gs = f.Gs;
        var own = gs.currentPlayer!.GetTerritories(gs.territoryStates)[0];
        int armies = own.amountArmy;

        gc.FortyfyRequest(own.territory!.id, 0);
        gc.MoveRequest(own.territory.id, own.territory.neighbours[0].id, -1);
        Assert.False(gc.miniWaiting!.ActiveSelf);
        Assert.Equal(armies, server.GetTS(own.territory.id)!.amountArmy);

        gc.FortyfyRequest(own.territory.id, 1);
        // No host step lies between request and check: the response arrives within the call, has
        // already raised the armies by one and has put the icon out again.
        Assert.False(gc.miniWaiting.ActiveSelf);
        Assert.Equal(armies + 1, gs.GetTS(own.territory.id)!.amountArmy);
        // A refused request gets no response: the icon stays on.
        gc.AttackRequest(own.territory.id, own.territory.id);
        Assert.True(gc.miniWaiting.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, false)]
    [InlineData(new[] { 0, 1, 0, 3 }, true)]
    [InlineData(new[] { 5, 5, 7, 7 }, true)]
    public void Players_sharing_a_team_id_make_a_team_game(int[] teams, bool teamGame)
    {
        var players = teams.Select((t, i) => new Player(i, "P" + i, null, true, t, null, 0)).ToList();
        // This call also stores its answer, which IsTeamGame returns on the next line, so the
        // order of the two checks matters. One shared id is enough: in 0, 1, 0, 3 the two zeros
        // make it a team game.
        Assert.Equal(teamGame, GameController.CheckIfPlayingWithTeams(players));
        Assert.Equal(teamGame, GameController.IsTeamGame);
    }

    /// <summary>
    /// Offline needs an existing controller. The last check shows that the answer follows the
    /// controller's lifetime and is not remembered after it is destroyed.
    /// </summary>
    [Fact]
    public void Without_a_controller_the_match_counts_as_online()
    {
        using var game = new GameHost();
        Assert.False(GameController.IsPlayingOffline);
        Assert.True(GameController.IsPlayingOnline);
        var gc = new SceneObject("GameController").AddComponent<GameController>();
        Assert.True(GameController.IsPlayingOffline);
        SceneObject.DestroyImmediate(gc.SceneObject);
        Assert.False(GameController.IsPlayingOffline);
    }

    [Fact]
    public void A_card_response_skips_ids_out_of_range_and_only_a_higher_count_marks_a_draw()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        var server = f.StartSeats(3, 8, humans: 3);
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        SettleTurn(f, server);
        var p = f.Gs.players[1];
        // Starting from 4 makes the first response, with 3, a decrease. It must not count as a
        // draw, while the second goes from 3 to 4 and must.
        p.cardCount = 4;

        // Of the three ids 44 is out of range and skipped, while 5 and the wildcard 42 stay in
        // their order. The count is taken as sent and not from the list, so it is 3 with two cards
        // held.
        gc.CardsResponse(3, p.idVantor, [5, 44, 42]);
        Assert.Equal([5, Territory.Wildcard1Id], p.cards.Select(c => c.id));
        Assert.Equal(3, p.cardCount);
        Assert.False(gc.conquistou);

        // A null list means the cards are not told: the hand keeps its two cards while the count
        // rises to 4.
        gc.CardsResponse(4, p.idVantor, null);
        Assert.Equal(4, p.cardCount);
        Assert.True(gc.conquistou);
        Assert.Equal(2, p.cards.Count);
    }

    [Fact]
    public void In_a_hot_seat_match_each_new_turn_shows_the_match_as_its_player_sees_it()
    {
        using var f = new GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        RandomSources.Seed(12);
        var colors = VantorColor.LIST;
        LocalData.Set(LocalServer.KeyNoAnimations, true);
        // Seats 0 and 1 are people and seat 2 is a bot, so the view has to pass between two people
        // and also to a seat that nobody plays by hand.
        var seats = Enumerable.Range(0, 3).Select(i => new Player(i, "P" + i, colors[i], i < 2, i, null, 0)).ToList();
        var server = new LocalServer(gc, seats, new GameRandom(12));
        gc.SERVER = server;
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        var agents = new Dictionary<int, ScriptedAgent>();
        int turnsChecked = 0, lastTurn = -1, cardsShown = 0;
        for (int i = 0; i < 20_000 && turnsChecked < 12 && !server.IsGameOver; i++)
        {
            SettleTurn(f, server);
            var gs = f.Gs;
            var me = gs.currentPlayer!;
            // A change of the round count marks a new turn. The checks run once per turn, before
            // any request is sent, because a trade would change the hand.
            if (gc.roundCount != lastTurn)
            {
                lastTurn = gc.roundCount;
                turnsChecked++;
                // The viewing player follows the turn even onto the bot's seat, but IsMyTurn stays
                // false there, so the bot's turn cannot be played by hand.
                Assert.Same(me, gs.thisPlayer);
                Assert.Equal(me.isHuman, gs.IsMyTurn);
                // Inactive cards are included, as the panel may be closed when the turn starts.
                // The order must match the hand too, not just the set of cards.
                var shown = gc.containerCards!.SceneObject.GetComponentsInChildren<TerritoryCard>(true).Select(c => c.territory!.id);
                Assert.Equal(me.cards.Select(c => c.id), shown);
                cardsShown += me.cards.Count;
            }
            if (!me.isHuman)
            {
                // The bot's own steps, until its turn ends.
                int turn = gc.roundCount;
                Assert.True(f.Host.StepUntil(() => gc.roundCount != turn || server.IsGameOver, 20_000, 0.5f), "the bot never ended its turn");
                continue;
            }
            var agent = agents.TryGetValue(me.idVantor, out var a) ? a : agents[me.idVantor] = new ScriptedAgent(12 + me.idVantor);
            agent.Next(gs)!.SendTo(server);
        }
        Assert.Equal(12, turnsChecked);
        // Hands start out empty, and two empty lists compare as equal. Without this sum the test
        // could pass without having compared a card.
        Assert.True(cardsShown > 0, "no hand was ever shown");
    }
}
