/*
 * Accepts the turn, fortify, attack, move, card, connection, chat and turn-alert notices of a
 * match and discards them: the bodies here are empty, so a call writes no line, changes no state
 * and reads none of its arguments, and being virtual they leave the effect to an override.
 */
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>Stand-in: the event-log lines the match controller writes, until the chat and log are built.</summary>
public partial class ZoltChatPanel
{
    public virtual void UpdateLogRollNewTurn(Player player) { }
    public virtual void UpdateLogRollFortify(Player owner, string territoryName, int added) { }
    public virtual void UpdateLogRollAttack(TerritoryObject origin, TerritoryObject target, List<int> attackDices, List<int> defenseDices) { }
    public virtual void UpdateLogRollMove(Player player, string originName, string targetName, int moved) { }
    public virtual void UpdateLogRollCard(Player player) { }
    public virtual void UpdateLogRollDisconnect(Player player) { }
    public virtual void UpdateLogRollReconnect(Player player) { }
    public virtual void UpdateChatRoll(SFSUser? user, Color color, string message) { }
    public virtual void UpdateIsYourTurnAlert(bool isYourTurn) { }
}
