using System.Globalization;

namespace Vantor.Zolt;

/// <summary>The requests a seat sends to the match authority.</summary>
public enum MatchRequestKind
{
    Fortify,
    Attack,
    AttackPhaseEnd,
    Move,
    EndTurn,
    TradeInCards,
}

/// <summary>
/// One request of a seat: its kind, the territories it names (a placement names only its
/// target), the armies it places or moves, and the cards it trades. Territories a kind does
/// not name are -1.
/// </summary>
public sealed record MatchRequest(MatchRequestKind Kind, int Origin = -1, int Target = -1, int Amount = 0, IReadOnlyList<int>? Cards = null)
{
    public static MatchRequest Fortify(int territoryId, int amount) => new(MatchRequestKind.Fortify, Target: territoryId, Amount: amount);
    public static MatchRequest Attack(int originId, int targetId) => new(MatchRequestKind.Attack, originId, targetId);
    public static MatchRequest AttackPhaseEnd() => new(MatchRequestKind.AttackPhaseEnd);
    public static MatchRequest Move(int originId, int targetId, int amount) => new(MatchRequestKind.Move, originId, targetId, amount);
    public static MatchRequest EndTurn() => new(MatchRequestKind.EndTurn);
    public static MatchRequest TradeInCards(IEnumerable<int> cardIds) => new(MatchRequestKind.TradeInCards, Cards: [.. cardIds]);

    /// <summary>The game server's command for this kind.</summary>
    public string Command => Kind switch
    {
        MatchRequestKind.Fortify => "f",
        MatchRequestKind.Attack => "a",
        MatchRequestKind.AttackPhaseEnd => "ape",
        MatchRequestKind.Move => "m",
        MatchRequestKind.EndTurn => "et",
        MatchRequestKind.TradeInCards => "tic",
        _ => throw new InvalidOperationException("No request kind " + Kind),
    };

    /// <summary>Straight to the authority.</summary>
    public void SendTo(ServerInterface server)
    {
        ArgumentNullException.ThrowIfNull(server);
        switch (Kind)
        {
            case MatchRequestKind.Fortify: server.FortifyRequest(Target, Amount); break;
            case MatchRequestKind.Attack: server.AttackRequest(Origin, Target); break;
            case MatchRequestKind.AttackPhaseEnd: server.AttackPhaseEndRequest(); break;
            case MatchRequestKind.Move: server.MoveRequest(Origin, Target, Amount); break;
            case MatchRequestKind.EndTurn: server.EndTurnRequest(); break;
            case MatchRequestKind.TradeInCards: server.TradeInCardsRequest([.. Cards ?? []]); break;
            default: throw new InvalidOperationException("No request kind " + Kind);
        }
    }

    /// <summary>Through a seat's request methods, as a player's taps or a bot's step send it.</summary>
    public void SendThrough(IMatchSeat seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        switch (Kind)
        {
            case MatchRequestKind.Fortify: seat.FortyfyRequest(Target, Amount); break;
            case MatchRequestKind.Attack: seat.AttackRequest(Origin, Target); break;
            case MatchRequestKind.AttackPhaseEnd: seat.AttackPhaseEndRequest(); break;
            case MatchRequestKind.Move: seat.MoveRequest(Origin, Target, Amount); break;
            case MatchRequestKind.EndTurn: seat.EndTurnRequest(); break;
            case MatchRequestKind.TradeInCards: seat.TradeInCardsRequest([.. Cards ?? []]); break;
            default: throw new InvalidOperationException("No request kind " + Kind);
        }
    }

    /// <summary>As "f 3 2", "a 3 4", "ape", "m 3 4 2", "et", "tic [1,2,3]".</summary>
    public override string ToString() => Kind switch
    {
        MatchRequestKind.Fortify => Command + " " + Text(Target) + " " + Text(Amount),
        MatchRequestKind.Attack => Command + " " + Text(Origin) + " " + Text(Target),
        MatchRequestKind.Move => Command + " " + Text(Origin) + " " + Text(Target) + " " + Text(Amount),
        MatchRequestKind.TradeInCards => Command + " [" + string.Join(",", (Cards ?? []).Select(Text)) + "]",
        _ => Command,
    };

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
