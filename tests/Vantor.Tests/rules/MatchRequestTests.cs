/*
 * Checks that a MatchRequest turns into the right call with its numbers in order, and into the
 * right log text. Each sample is sent once to a ServerInterface and once through an IMatchSeat.
 * The recorder Calls plays both parts and writes each call down as a string, so one expected
 * string serves both routes.
 */
using System.Collections;
using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>The request record reaches the authority and a seat with its numbers in the right places, and reads as the logs write it.</summary>
public sealed class MatchRequestTests
{
    /// <summary>
    /// The columns are a label, the request, its log text and the recorded call. Origin and target
    /// differ in the samples, so swapped arguments show, and the traded cards 5, 42, 7 are
    /// unsorted, so a reordering would show too.
    /// </summary>
    public static TheoryData<string, MatchRequest, string, string> Requests => new()
    {
        { "a placement names its territory and the armies", MatchRequest.Fortify(29, 3), "f 29 3", "Fortify 29 3" },
        { "an attack names origin then target", MatchRequest.Attack(28, 29), "a 28 29", "Attack 28 29" },
        { "the end of the attack phase", MatchRequest.AttackPhaseEnd(), "ape", "AttackPhaseEnd" },
        { "a move names origin, target and armies", MatchRequest.Move(28, 30, 2), "m 28 30 2", "Move 28 30 2" },
        { "the end of the turn", MatchRequest.EndTurn(), "et", "EndTurn" },
        { "a trade keeps its cards in order", MatchRequest.TradeInCards([5, 42, 7]), "tic [5,42,7]", "Trade 5 42 7" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_is_sent_and_written_with_its_own_numbers(string what, MatchRequest request, string text, string call)
    {
        // The label only makes the test output readable; the discard counts as a use of the
        // parameter.
        _ = what;
        Assert.Equal(text, request.ToString());
        Assert.Equal(text.Split(' ')[0], request.Command);

        var server = new Calls();
        request.SendTo(server);
        Assert.Equal([call], server.Made);

        // A second recorder keeps the two routes apart, so a doubled call on either one fails the
        // single-entry comparison.
        var seat = new Calls();
        request.SendThrough(seat);
        Assert.Equal([call], seat.Made);
    }

    [Fact]
    public void A_traded_hand_is_copied_so_the_sender_can_reuse_its_list()
    {
        var cards = new List<int> { 1, 2, 3 };
        var request = MatchRequest.TradeInCards(cards);
        // Emptying the list after the request is built would empty the request too if it kept the
        // caller's list.
        cards.Clear();
        Assert.Equal("tic [1,2,3]", request.ToString());
    }

    /// <summary>An authority and a seat that write down the calls they receive.</summary>
    private sealed class Calls : ServerInterface, IMatchSeat
    {
        public List<string> Made { get; } = new();

        public bool IsOnline => false;
        public void StopAtack(TerritoryState? selected) => Made.Add("Stop");
        public void FortifyRequest(int territoryId, int amount) => Made.Add("Fortify " + territoryId + " " + amount);
        /// <summary>
        /// Both spellings record the same text, so the test accepts either as the route for a
        /// placement.
        /// </summary>
        public void FortyfyRequest(int territoryId, int amount) => FortifyRequest(territoryId, amount);
        public void AttackRequest(int originId, int targetId) => Made.Add("Attack " + originId + " " + targetId);
        public void ResumeAtackEvent(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result) => Made.Add("Resume");
        public void AttackPhaseEndRequest() => Made.Add("AttackPhaseEnd");
        public void MoveRequest(int originId, int targetId, int amount) => Made.Add("Move " + originId + " " + targetId + " " + amount);
        public void EndTurnRequest() => Made.Add("EndTurn");
        public void TradeInCardsRequest(List<int> cardIds) => Made.Add("Trade " + string.Join(" ", cardIds));

        public IMatchState? gs => null;
        public ServerInterface? SERVER => this;
        /// <summary>
        /// Sending a request must not start a routine, and one that tried would fail the test here.
        /// </summary>
        public Routine StartRoutine(IEnumerator routine) => throw new NotSupportedException();
    }
}
