using System.Collections;
using System.Numerics;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// What the offline authority and the bots need of the match controller of the game scene: its
/// match state, its start flags, the requests a seat sends, the response entry points (called
/// with the same arguments the game server sends online), the fields of an offline attack and
/// the board views it drives. The authority's and the bots' routines run on the controller, so
/// they end with the game scene.
/// </summary>
public interface IGameController
{
    /// <summary>The client's match state; the authority's constructors write it, responses change it.</summary>
    GameState? gs { get; set; }

    /// <summary>The game scene's start sequence is over; the authority's first turn waits for it.</summary>
    bool draftFinished { get; }

    /// <summary>Reveal the whole board at once instead of territory by territory.</summary>
    bool skipStartAnim { get; set; }

    /// <summary>A human's attack is being resolved; board clicks are ignored meanwhile.</summary>
    bool onHumanAttack { get; set; }

    int minAttackArmiesToEpic { get; }
    int minDefenseArmiesToEpic { get; }
    int totalLossInFastAttack { get; set; }
    int totalLossInFastDefense { get; set; }

    /// <summary>The last battle of a fast attack.</summary>
    bool lastAttack { get; set; }

    /// <summary>The board's territory views; empty without a board.</summary>
    IReadOnlyList<TerritoryObject> territoryObjects { get; }

    ICameraHandler? cameraHandler { get; }
    IMapController? mapController { get; }
    ITroopLostFeedBackSystem? troopLostFeedBackSystem { get; }

    /// <summary>The scene's views, looked up by type; none when the scene has none.</summary>
    IDiceController? FindDiceController();
    IEpicBattleSystem? FindEpicBattleSystem();
    ISoldierAnimationSystem? FindSoldierAnimationSystem();

    /// <summary>Runs a routine on the controller's scene object, synchronously up to its first yield.</summary>
    Routine StartRoutine(IEnumerator routine);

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

    /// <summary>The match's authority; the bots read only whether it is online.</summary>
    ServerInterface? SERVER { get; }

    // The requests a seat sends, a human's taps and the bots' steps alike; each forwards to SERVER.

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

    /// <summary>Writes the offline save; failures are swallowed.</summary>
    void SaveGame();

    void UpdateFastModeCanvasVisibility(bool visible);
    void ShowEpicAttackHeader(bool show);

    /// <summary>The action bar's phase button; off while a battle is shown.</summary>
    void SetPhaseButtonInteractable(bool interactable);

    /// <summary>The floor the 3D dice land on; on only while they roll.</summary>
    void SetDiceFloor(bool enabled);

    /// <summary>The selected pair's name and army labels above the others, in the attack font.</summary>
    void RaiseAttackLabels();

    void PlayAttackSFX();
    void PlayAttackEpicSFX();
}

/// <summary>The 3D dice. Group 1 is the defender, group 2 the attacker.</summary>
public interface IDiceController
{
    bool IsRollingDices { get; }
    void Battle(int diceCount1, int diceCount2, int[] values1, int[] values2);
    void ClearDices();
}

/// <summary>The soldier figures that fight a battle on the map.</summary>
public interface ISoldierAnimationSystem
{
    bool IsShowing { get; }

    void ShowAnimationInMap(int attackPower, int defensePower, bool win, bool conquist, int attackArmy, int defenseArmy,
        int attackLoss, Vector3 posiAtacker, Vector3 posiDefensor, float delayToStart, float duration, Color attackColor,
        Color defenseColor, int defenseLoss);

    void Clear();
}

public interface IEpicBattleSystem
{
    void ClearBattle();
}

/// <summary>Floating labels with the armies each side lost.</summary>
public interface ITroopLostFeedBackSystem
{
    void ShowArmiesLost(Vector3 originPosition, Vector3 targetPosition, int originLoss, int targetLoss, bool playerAttack);
}

public interface ICameraHandler
{
    /// <summary>Turns and zooms onto the attacking pair and blocks the user's camera control.</summary>
    void FocusToAtack(TerritoryState origin, TerritoryState target, bool longAttack);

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
