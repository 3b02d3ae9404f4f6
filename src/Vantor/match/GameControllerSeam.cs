using System.Numerics;
using Engine;

namespace Vantor.Zolt;

/// <summary>
/// What the battle presentation drives of a match controller: its match state, its board's
/// territory views and camera, the battle views of its scene, the fields of a fast attack and
/// the epic header, the action bar's phase button, the dice floor, the attack labels and sounds.
/// </summary>
public interface IGameController
{
    GameState? gs { get; }

    /// <summary>The board's territory views; empty without a board.</summary>
    IReadOnlyList<TerritoryObject> territoryObjects { get; }

    ICameraHandler? cameraHandler { get; }

    /// <summary>A human's attack is being resolved; board clicks are ignored meanwhile.</summary>
    bool onHumanAttack { get; set; }
    ITroopLostFeedBackSystem? troopLostFeedBackSystem { get; }

    /// <summary>The scene's views, looked up by type; none when the scene has none.</summary>
    IDiceController? FindDiceController();
    IEpicBattleSystem? FindEpicBattleSystem();
    ISoldierAnimationSystem? FindSoldierAnimationSystem();

    int minAttackArmiesToEpic { get; }
    int minDefenseArmiesToEpic { get; }
    int totalLossInFastAttack { get; set; }
    int totalLossInFastDefense { get; set; }

    /// <summary>The last battle of a fast attack.</summary>
    bool lastAttack { get; set; }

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

/// <summary>The board camera as the battle presentation turns it.</summary>
public interface ICameraHandler : IBoardCamera
{
    /// <summary>Turns and zooms onto the attacking pair and blocks the user's camera control.</summary>
    void FocusToAtack(TerritoryState origin, TerritoryState target, bool longAttack);
}
