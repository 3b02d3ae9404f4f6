using System.Collections;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// What a seat uses of the match controller: the client's match state it reads and the
/// requests it sends, a human's taps and the bots' steps alike. The bots' routines run on
/// the controller, so they end with the game scene.
/// </summary>
public interface IMatchSeat
{
    /// <summary>The client's match state; none before the authority hands one over.</summary>
    IMatchState? gs { get; }

    /// <summary>The match's authority; the bots read only whether it is online.</summary>
    ServerInterface? SERVER { get; }

    /// <summary>Runs a routine on the controller's scene object, synchronously up to its first yield.</summary>
    Routine StartRoutine(IEnumerator routine);

    /// <summary>Places armies; an amount of 0 or less only clears the selection and sends nothing.</summary>
    void FortyfyRequest(int territoryId, int amount);

    void AttackRequest(int originId, int targetId);

    /// <summary>Moves armies; an amount of 0 or less only clears the selection and sends nothing.</summary>
    void MoveRequest(int originId, int targetId, int amount);

    /// <summary>Ends the attack phase; the controller leaves its attack mode for its move mode.</summary>
    void AttackPhaseEndRequest();

    /// <summary>The controller's own end-of-turn request (camera reset, waiting icon, then the authority).</summary>
    void EndTurnRequest();

    void TradeInCardsRequest(List<int> cardIds);
}

/// <summary>
/// What the offline authority calls on the match controller besides a seat's requests: the
/// match state it hands over, the start flags, the response entry points (called with the same
/// arguments the game server sends online), the save, the camera and the board it lowers, and
/// the presentation of its battles.
/// </summary>
public interface IMatchClient : IMatchSeat
{
    /// <summary>A new client match state of copies of the authority's players and board, seen from the player at the index.</summary>
    void NewMatchState(List<Player> players, List<TerritoryState> territoryStates, int thisPlayerIndex);

    /// <summary>The game scene's start sequence is over; the authority's first turn waits for it.</summary>
    bool draftFinished { get; }

    /// <summary>Reveal the whole board at once instead of territory by territory.</summary>
    bool skipStartAnim { get; set; }

    /// <summary>A human's attack is being resolved; board clicks are ignored meanwhile.</summary>
    bool onHumanAttack { get; set; }

    IBoardCamera? cameraHandler { get; }
    IMapController? mapController { get; }

    /// <summary>A presentation of battles on this controller's board, with views of its own.</summary>
    IBattlePresentation NewBattlePresentation();

    /// <summary>Sets and returns whether the seats play in teams (fewer distinct team ids than players).</summary>
    bool CheckIfPlayingWithTeams(List<Player> players);

    void StartNewTurnResponse(int currentPlayerIdVantor, List<int> turnArmy);
    void CardsResponse(int cardCount, int playerIdVantor, List<int> cardIds);
    void FortifyResponse(int territoryId, int amountArmy, int winnerObjectiveId);
    void AttackPhaseStartResponse();
    void AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool conquest,
        int eliminatedPlayerId, int winnerObjectiveId);
    void AttackPhaseEndResponse();
    void MoveResponse(SFSObject origin, SFSObject target, int winnerObjectiveId);
    void TradeInCardsResponse(SFSArray territories, int bonusArmy, List<int> wildcards);
    void FooterUpdate();

    /// <summary>Writes the offline save; failures are swallowed.</summary>
    void SaveGame();

    /// <summary>Drops the offline save of the current map from the local store.</summary>
    void DeleteSave();

    void UpdateFastModeCanvasVisibility(bool visible);

    /// <summary>The action bar's phase button; off while a battle is settled.</summary>
    void SetPhaseButtonInteractable(bool interactable);
}

/// <summary>What the rules read and set of the client's match state.</summary>
public interface IMatchState
{
    Player? thisPlayer { get; set; }
    Player? currentPlayer { get; set; }
    List<TerritoryState> territoryStates { get; }
    int phase { get; }
    bool hasConquerATerritory { get; }

    /// <summary>One pool per continent id, then the free pool; none until the first new turn.</summary>
    List<int>? turnArmy { get; }

    /// <summary>Territory id to the armies that may still leave it; only in the move phase.</summary>
    Dictionary<int, int>? moveArmy { get; }

    int tradeInCount { get; set; }

    Player? GetPlayer(int idVantor);
}

/// <summary>The board camera as the rules move it.</summary>
public interface IBoardCamera
{
    /// <summary>A click outside the territories: clears the selection and the move slider.</summary>
    void RaycastClickOnSea(bool simulate, bool special);

    /// <summary>Back to the start angle and, unless only the angle, to the start position and zoom.</summary>
    void ResetCamPos(bool onlyAngle);
}

public interface IMapController
{
    /// <summary>A routine that lowers one continent's territories; it runs only when started on a scene object.</summary>
    IEnumerator LowerContinent(int continentId);
}

/// <summary>
/// Where the bots find the game scene's controller when nobody handed them one. The game
/// scene's controller installs the lookup when it first becomes the scene's; the lookup reads
/// the current scene's controller. Each game world installs its own.
/// </summary>
public static class SceneMatch
{
    public static Func<IMatchSeat?>? Lookup { get => LookupSlot.Value; set => LookupSlot.Value = value; }
    private static readonly HostLocal<Func<IMatchSeat?>?> LookupSlot = new();

    public static IMatchSeat? Controller => Lookup?.Invoke();
}
