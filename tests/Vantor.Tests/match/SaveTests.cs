/*
 * Checks the offline save at three points: encoding and decoding its text, writing it from a
 * running match, and resuming a match from it. The text is Base64 over UTF-8 JSON, so the damage
 * rows unwrap a good save, change one thing in the JSON and wrap it again. The match tests resume
 * from a built save, then compare what is written with what was put in.
 */
using System.Text;
using System.Text.Json.Nodes;
using Vantor.Tests.rules;
using Vantor.Zolt;

namespace Vantor.Tests.match;

/// <summary>The saved offline match: its record, its text form and what a read refuses.</summary>
public sealed class SaveTests : FreshWorldTest
{
    /// <summary>
    /// Save.Encode gives Base64 text; undoing it gives the JSON that the damage rows edit.
    /// </summary>
    private static string Json(Save save) => Encoding.UTF8.GetString(Convert.FromBase64String(Save.Encode(save)));

    private static string Text(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_save_reads_back_as_it_was_written()
    {
        World.SetMapType(MapType.CLASSIC);
        var save = new SaveBuilder(3).Hand(1, 0, 12, 42).Trades(4).Save;
        string text = Save.Encode(save);
        Assert.True(Save.TryDecode(text, out var back, out string error), error);
        // Encoding the decoded save again and comparing the texts covers every member that is
        // written, without listing them.
        Assert.Equal(text, Save.Encode(back!));
        // A hand has five slots that hold the card id plus one, and 0 marks an empty slot. Cards
        // 0, 12 and 42 become 1, 13, 43, 0, 0, so card 0 stays distinct from no card.
        Assert.Equal([1, 13, 43, 0, 0], back!.playerCards[1]);
        Assert.True(back.Validate(out _));
        Assert.Equal("save_CLASSIC", Save.StoreKey(MapType.CLASSIC));
        Assert.Equal("save_ROMA", Save.StoreKey(MapType.ROMA));
    }

    /// <summary>
    /// Each function receives the JSON of a valid save and returns the text to decode; rows that
    /// ignore it supply a text of their own.
    /// </summary>
    public static TheoryData<string, Func<string, string?>> Damaged => new()
    {
        { "no text", _ => "" },
        { "not Base64", _ => "this is not a save!" },
        { "not JSON", _ => Text("{\"round\": 1,") },
        { "JSON null", _ => Text("null") },
        { "a list", _ => Text("[1, 2, 3]") },
        { "an unknown member", j => Text(Edit(j, o => o["type"] = "System.Object")) },
        { "a missing member", j => Text(Edit(j, o => o.Remove("deck"))) },
        { "a missing list of players", j => Text(Edit(j, o => o["playerNames"] = null)) },
        { "a number as text", j => Text(Edit(j, o => o["round"] = "3")) },
        { "a fraction", j => Text(Edit(j, o => o["thisTurn"] = 1.5)) },
        { "far too long", _ => new string('A', 100_000) },
    };

    /// <summary>
    /// Changes one member and leaves the others valid, so a refusal can only come from that change.
    /// </summary>
    private static string Edit(string json, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_is_no_save(string what, Func<string, string?> damage)
    {
        _ = what;
        World.SetMapType(MapType.CLASSIC);
        string? text = damage(Json(new SaveBuilder(3).Save));
        Assert.False(Save.TryDecode(text, out var save, out string error));
        Assert.Null(save);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_record_written_from_a_match_holds_its_seats_board_hands_and_pile()
    {
        World.SetMapType(MapType.CLASSIC);
        // Two players of one name: owners go by seat, not by name.
        var built = new SaveBuilder(3).With(s => s.playerNames = ["Ana", "Ana", "Bia"]).Hand(0, 0, 12, 42).Deck(5, 43, 17).NextIs(2).Save;
        using var m = new Match().Resume(built);
        // The 7 passed here ends up in save.round, while gameRound is taken from the server's own
        // count.
        var save = Save.Write(m.Gs, m.Server, 7, MapType.CLASSIC);

        Assert.Equal(7, save.round);
        Assert.Equal(m.Server.roundCount, save.gameRound);
        Assert.Equal((int)MapType.CLASSIC, save.mapType);
        Assert.Equal(["Ana", "Ana", "Bia"], save.playerNames);
        Assert.Equal([1, 13, 43, 0, 0], save.playerCards[0]);
        Assert.Equal([3, 0, 0], save.playerCardCount);
        // The pile keeps the numbers given to Deck, in their order, without the plus one of the
        // hands.
        Assert.Equal([5, 43, 17], save.deck);
        Assert.Equal(2, save.thisTurn);
        Assert.Equal(m.Gs.territoryStates.Select(s => s.territory!.id), save.territoryId);
        Assert.Equal(built.territoryPossession, save.territoryPossession);
        Assert.Equal(built.playerColor, save.playerColor);
        Assert.Equal(built.playerObjectives, save.playerObjectives);
        Assert.True(save.Validate(out string why), why);
    }

    [Fact]
    public void A_save_written_as_a_new_round_begins_names_the_round_of_the_turn_that_ended()
    {
        World.SetMapType(MapType.CLASSIC);
        using var m = new Match().Resume(new SaveBuilder(2, round: 6).NextIs(1).Save);
        Assert.Equal(6, m.Server.roundCount);
        var pass = new PassAgent();
        // P1's turn ends: the turn passes to P0 in round 7, and the save names P1's turn in round 6.
        while (m.Server.roundCount == 6) pass.Next(m.Gs)!.SendTo(m.Api);
        Assert.Equal(7, m.Server.roundCount);
        Assert.Equal(1, m.Controller.LastSave!.thisTurn);
        Assert.Equal(6, m.Controller.LastSave.gameRound);
        Assert.Equal(7, m.Server.SaveRound);

        // A resumed match starts with the turn after the saved one: P1 in round 6 of a two-player
        // match leads to P0 in round 7, the point the first match had reached.
        using var resumed = new Match().Resume(m.Controller.LastSave);
        Assert.Equal(7, resumed.Server.roundCount);
        Assert.Equal(0, resumed.Server.players.IndexOf(LocalServer.currentPlayer!));
    }
}
