/*
 * Covers how a Player is built and what it reports about itself. SeatReader makes players from two
 * server sources, a record and a room user with variables, while local seats come from the
 * constructors. Colours and objectives are taken from the selected map's static lists, so tests
 * that use them call World.SetMapType first. Team numbering and random draws rest on shared static
 * state, which the tests bring to a known point by loading scenes or seeding.
 */
using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

public sealed class PlayerTests : FreshWorldTest
{
    /// <summary>
    /// The prefix needs both conditions, disconnected and not eliminated, so one of the four
    /// combinations shows it.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Ana")]
    [InlineData(true, false, "[BOT] Ana")]
    [InlineData(true, true, "Ana")]
    [InlineData(false, true, "Ana")]
    public void A_disconnected_player_still_in_the_match_shows_as_a_bot(bool disconnected, bool eliminated, string shown)
    {
        var p = new Player { name = "Ana", isDisconnected = disconnected, isEliminated = eliminated };
        Assert.Equal(shown, p.GetName);
    }

    /// <summary>
    /// A team of -1 asks the reader to hand out the next progressive id; another number, such as 7,
    /// is kept as it is.
    /// </summary>
    private static SFSObject Record(int team) => SFSObject.NewInstance().PutText("name", "R").PutInt("team", team);

    [Fact]
    public void Progressive_team_ids_start_at_one_and_again_at_zero_in_every_game_scene()
    {
        using var game = new GameHost();
        game.Host.Scenes.Register("GameClassic", _ => { });
        game.Host.Scenes.Register("GameRoma", _ => { });
        game.Host.Scenes.Register("Lobby", _ => { });
        // Binding twice must not disturb the numbering, which the ids below would reveal.
        Player.BindEvent();
        Player.BindEvent();

        Assert.Equal(1, SeatReader.Read(Record(-1)).TeamId);
        game.Host.Scenes.LoadScene("GameClassic");
        Assert.Equal([0, 1], new[] { SeatReader.Read(Record(-1)), SeatReader.Read(Record(-1)) }.Select(p => p.TeamId));
        // The explicit 7 uses up no progressive id. After 0 and 1 the next one is therefore 2,
        // even across the Lobby scene, which does not restart the count.
        Assert.Equal(7, SeatReader.Read(Record(7)).TeamId);
        game.Host.Scenes.LoadScene("Lobby");
        Assert.Equal(2, SeatReader.Read(Record(-1)).TeamId);
        game.Host.Scenes.LoadScene("GameRoma");
        Assert.Equal(0, SeatReader.Read(Record(-1)).TeamId);
    }

    [Fact]
    public void A_server_record_fills_every_field()
    {
        World.SetMapType(MapType.CLASSIC);
        var record = SFSObject.NewInstance()
            .PutText("name", "Bia").PutInt("frameId", 3).PutInt("battleSoundId", 4).PutInt("color", 2)
            .PutInt("idZolt", 55).PutLong("idVantor", 1234).PutInt("team", 1).PutShort("level", 9)
            .PutInt("patente", 6).PutInt("patenteRomano", 7).PutBool("disc", true).PutBool("elim", false).PutInt("cards", 4);
        // Colour 2 is an index into the CLASSIC colours and gives ROXO. Neighbouring fields carry
        // different numbers, so a value read into the wrong one shows up.
        var p = SeatReader.Read(record);
        Assert.Equal(("Bia", 3, 4, "ROXO", 55, 1234, 1), (p.name, p.frameId, p.battlesoundId, p.zoltColor!.name, p.idUsuario, p.idVantor, p.TeamId));
        Assert.Equal((9, 6, 7, true, false, 4), (p.level, p.patent, p.patentRomano, p.isDisconnected, p.isEliminated, p.cardCount));
        Assert.Equal("Photo07.jpg", p.avatarString);
        Assert.Equal("[BOT] Bia", p.GetName);
        // The text puts idVantor before the slash and idUsuario after it, the reverse of their
        // order in the record.
        Assert.Equal("Bia[1234/55], team = 1, color = ROXO", p.ToString());
    }

    /// <summary>
    /// The cases are a valid index, one past the end (6 of 6 colours, 4 of 4), a negative one, a
    /// missing one, and a map without colours, where there is no first colour and the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, 3, "CINZA")]
    [InlineData(MapType.CLASSIC, 6, "AMARELO")]
    [InlineData(MapType.CLASSIC, -1, "AMARELO")]
    [InlineData(MapType.CLASSIC, null, "AMARELO")]
    [InlineData(MapType.ROMA, 4, "ROXO")]
    [InlineData(MapType.AMERICAS, 0, null)]
    public void A_bad_colour_index_gives_the_first_colour_on_both_server_paths(MapType map, int? index, string? expected)
    {
        World.SetMapType(map);
        var record = SFSObject.NewInstance().PutText("name", "X");
        var user = new SFSUser(1, "X");
        // A null index leaves the colour out of both sources, which is a different case from
        // sending a bad number.
        if (index is { } i)
        {
            record.PutInt("color", i);
            user.SetVariable(new SFSUserVariable("color", i));
        }
        Assert.Equal(expected, SeatReader.Read(record).zoltColor?.name);
        Assert.Equal(expected, SeatReader.Read(user).zoltColor?.name);
    }

    [Fact]
    public void A_room_user_is_read_from_its_variables()
    {
        World.SetMapType(MapType.ROMA);
        var user = new SFSUser(8, "Caio");
        foreach (var v in new[]
                 {
                     new SFSUserVariable("avatar", "https://pics.example/caio.png"), new SFSUserVariable("color", 3),
                     new SFSUserVariable("id", 70), new SFSUserVariable("idVantor", 71), new SFSUserVariable("level", 12),
                     new SFSUserVariable("patente", 4), new SFSUserVariable("patenteRomano", 5),
                     new SFSUserVariable("frameId", 2), new SFSUserVariable("battleSoundId", 6),
                 })
            user.SetVariable(v);
        var p = SeatReader.Read(user);
        Assert.Equal(("https://pics.example/caio.png", "Caio", "VERMELHO", 70, 71, 12), (p.avatarString, p.name, p.zoltColor!.name, p.idUsuario, p.idVantor, p.level));
        // No team variable is set, and the room path leaves TeamId at -1 instead of drawing a
        // progressive id.
        Assert.Equal((4, 5, 2, 6, -1), (p.patent, p.patentRomano, p.frameId, p.battlesoundId, p.TeamId));
    }

    [Fact]
    public void A_room_user_without_variables_gets_the_fallbacks_and_the_marked_ones_are_traced()
    {
        World.SetMapType(MapType.CLASSIC);
        using var trace = new TraceCapture();
        var user = new SFSUser(8, "Duda");
        // This variable is present but holds null. It gets the fallback 1 like a missing one, and
        // no error is traced for it.
        user.SetVariable(SFSUserVariable.Null("patenteRomano"));
        var p = SeatReader.Read(user);
        Assert.Equal(("", "Duda", "AMARELO", -1, -1, -1), (p.avatarString, p.name, p.zoltColor!.name, p.idUsuario, p.idVantor, p.level));
        Assert.Equal((1, 1, 0, 0), (p.patent, p.patentRomano, p.frameId, p.battlesoundId));
        var errors = trace.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // The space after the name matters: without it, the message for idVantor would also
        // satisfy the search for id.
        foreach (var name in new[] { "color", "id", "idVantor", "level", "patente" })
            Assert.Contains(errors, e => e.Contains("Variable " + name + " ", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains("patenteRomano", StringComparison.Ordinal) || e.Contains("frameId", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_room_variables_fall_back_and_an_unreadable_frame_ends_the_reading()
    {
        World.SetMapType(MapType.CLASSIC);
        var user = new SFSUser(8, "Eva");
        // The text "2" is not converted to a number, so the result is the first colour and not
        // ROXO. Likewise 3.5 gives -1 and is not cut to 3.
        user.SetVariable(new SFSUserVariable("color", "2"));
        user.SetVariable(new SFSUserVariable("idVantor", 3.5));
        user.SetVariable(new SFSUserVariable("patenteRomano", "x"));
        user.SetVariable(new SFSUserVariable("frameId", "x"));
        // This value is valid but comes after the unreadable frameId in the reading order, so it
        // is never reached and battlesoundId stays 0.
        user.SetVariable(new SFSUserVariable("battleSoundId", 9));
        var p = SeatReader.Read(user);
        Assert.Equal(("AMARELO", -1, 1, 0, 0), (p.zoltColor!.name, p.idVantor, p.patentRomano, p.frameId, p.battlesoundId));
    }

    [Fact]
    public void A_local_seat_draws_its_aggressiveness_from_the_match_source()
    {
        World.SetMapType(MapType.CLASSIC);
        var draws = new List<int>();
        // Seeding first makes the 200 draws repeatable, so the check that 2, 3, 4 and 5 all occur
        // can't fail by chance from run to run.
        RandomSources.Seed(5);
        for (int i = 0; i < 200; i++) draws.Add(new Player(i, "Bot", VantorColor.LIST[1], false, 2, Objective.LIST[0], 0).agressiveMultiplier);
        Assert.All(draws, d => Assert.InRange(d, 2, 5));
        Assert.Equal([2, 3, 4, 5], draws.Distinct().Order());

        RandomSources.Seed(5);
        var again = new Player(3, "Bot", VantorColor.LIST[1], false, 2, Objective.LIST[0], 0);
        // The same seed gives the same first draw although the seat id differs, so the value
        // depends on the random source and not on the player.
        Assert.Equal(draws[0], again.agressiveMultiplier);
        // A local seat has one id, which fills both idUsuario and idVantor.
        Assert.Equal((3, 3, 2, true, "AZUL"), (again.idUsuario, again.idVantor, again.TeamId, again.IsBot, again.zoltColor!.name));

        var resumed = new Player(1, "Ana", VantorColor.LIST[0], true, true, 4, 1, Objective.LIST[3], 0);
        Assert.Equal((true, 4, false, 3), (resumed.isEliminated, resumed.cardCount, resumed.IsBot, resumed.objective!.id));
    }

    [Fact]
    public void A_continent_is_held_only_by_the_very_player_object_while_territories_count_by_id()
    {
        World.SetMapType(MapType.CLASSIC);
        var p = Board.NewPlayer(1);
        // The copy has the same id as p but is another object, which separates comparison by
        // reference from comparison by id.
        var copy = Board.NewPlayer(1);
        var other = Board.NewPlayer(2);
        var oceania = Continent.LIST[(int)MapStatic_Normal.Type.OCEANIA];
        var states = Board.AllHeldBy(other);
        states.In(oceania.id).GiveTo(p);
        Assert.True(p.HasContinent(oceania, states));
        Assert.Equal(4, p.GetTerritories(states).Count);

        // One of the four territories goes to the copy: the continent is lost to p, but the count
        // by id stays 4.
        states.In(oceania.id).First().owner = copy;
        Assert.False(p.HasContinent(oceania, states));
        Assert.Equal(4, p.GetTerritories(states).Count);
        // With no states nothing contradicts the claim, so an empty board counts as holding the
        // continent. Callers need to pass the full board.
        Assert.True(p.HasContinent(oceania, []));
    }

    [Fact]
    public void The_spectator_has_no_seat_a_yellow_of_its_own_and_a_mission_never_achieved()
    {
        World.SetMapType(MapType.CLASSIC);
        var s = Player.SPECTATOR;
        Assert.Equal((-1000, -1000, "AMARELO", 0), (s.idUsuario, s.idVantor, s.zoltColor!.name, s.zoltColor.id));
        // This yellow matches the map's first colour in name and id but is a separate object, so a
        // comparison by reference tells them apart.
        Assert.NotSame(VantorColor.LIST[0], s.zoltColor);
        Assert.Equal(0.85f, s.zoltColor.color.R, 5);
        Assert.Null(s.objective!.text);
        // Even holding the whole board does not complete the spectator's mission.
        Assert.False(s.CheckObjective(Board.AllHeldBy(s)));
        // A player without an objective gets false instead of an exception.
        Assert.False(new Player().CheckObjective([]));
    }
}
