using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

// The rows of the event log, one per kind of move. Each is filled once, from the template's
// labels; names come from outside and are escaped where a label reads markup.

/// <summary>A new turn: the player's name between two lines, all in the player's colour.</summary>
public sealed class NewTurnLog : MyDebugableComponent
{
    public Image? lineLeft, lineRight;
    public Text? playerName;

    public void Configure(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var color = player.zoltColor?.color ?? Color.White;
        if (playerName.Exists())
        {
            playerName!.Value = player.GetName;
            playerName.Color = VantorStyle.Current.NameInk(color);
        }
        if (lineLeft.Exists()) lineLeft!.Color = color;
        if (lineRight.Exists()) lineRight!.Color = color;
    }
}

/// <summary>A placement: the territory and "+ n" armies.</summary>
public sealed class FortifyLog : MyDebugableComponent
{
    [TextKey] public const string ArmySingular = "GameClassic.Chat.Text.2";
    [TextKey] public const string ArmyPlural = "GameClassic.Chat.Text.3";

    public Text? territory, army;

    public void Configure(string territoryName, int amount)
    {
        if (territory.Exists()) territory!.Value = territoryName;
        if (army.Exists())
            army!.Value = "+ " + amount.ToString(CultureInfo.InvariantCulture) + " "
                          + LanguageManager.TextById(amount == 1 ? ArmySingular : ArmyPlural);
    }
}

/// <summary>A move: origin, target and the armies that went.</summary>
public sealed class MoveLog : MyDebugableComponent
{
    public Text? territory, territoryTarget, amountArmy;

    public void Configure(string origin, string target, int amount)
    {
        if (territory.Exists()) territory!.Value = origin;
        if (territoryTarget.Exists()) territoryTarget!.Value = target;
        if (amountArmy.Exists()) amountArmy!.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A card drawn by a player.</summary>
public sealed class CardLog : MyDebugableComponent
{
    [TextKey] public const string Card = "GameClassic.Chat.Text.4";

    public Text? playerName, amountCard;

    public void Configure(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (playerName.Exists())
        {
            playerName!.Value = player.GetName;
            playerName.Color = VantorStyle.Current.NameInk(player.zoltColor?.color ?? Color.White);
        }
        if (amountCard.Exists()) amountCard!.Value = "+ 1 " + LanguageManager.TextById(Card);
    }
}

/// <summary>A player who dropped out of the match.</summary>
public sealed class DisconnectLog : MyDebugableComponent
{
    public Text? playerName;

    public void Configure(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!playerName.Exists()) return;
        playerName!.Value = player.GetName;
        playerName.Color = VantorStyle.Current.NameInk(player.zoltColor?.color ?? Color.White);
    }
}

/// <summary>A player who came back; the text and icon are the template's.</summary>
public sealed class ReconnectLog : MyDebugableComponent
{
    public Text? playerName, text;
    public Image? icon;

    public void Configure(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!playerName.Exists()) return;
        playerName!.Value = player.GetName;
        playerName.Color = VantorStyle.Current.NameInk(player.zoltColor?.color ?? Color.White);
    }
}

/// <summary>
/// A battle: both sides' dice faces, the origin and target names and a star for the side that
/// won more of the compared pairs (ties to the defender).
/// </summary>
public sealed class AttackLog : MyDebugableComponent
{
    public List<Image> attackDicesImage = new();
    public List<Image> defDicesImage = new();
    public Text? attackOrigin, attackTarget;
    public Image? starAttack, starDef;
    public Sprite? dice1, dice2, dice3, dice4, dice5, dice6;
    public int attackPoints;
    public int defPoints;

    public void Configure(string origin, string target, IReadOnlyList<int> attackDices, IReadOnlyList<int> defenseDices)
    {
        ArgumentNullException.ThrowIfNull(attackDices);
        ArgumentNullException.ThrowIfNull(defenseDices);
        for (int i = 0; i < attackDices.Count; i++)
        {
            if (i < attackDicesImage.Count) ShowFace(attackDicesImage[i], attackDices[i]);
            // Only pairs where both sides rolled are compared.
            if (i < defenseDices.Count && attackDices[i] != 0 && defenseDices[i] != 0)
            {
                if (defenseDices[i] >= attackDices[i]) defPoints++;
                else attackPoints++;
            }
        }
        for (int i = 0; i < defenseDices.Count && i < defDicesImage.Count; i++) ShowFace(defDicesImage[i], defenseDices[i]);
        bool attackerWins = defPoints < attackPoints;
        if (starAttack.Exists()) starAttack!.SceneObject.SetActive(attackerWins);
        if (starDef.Exists()) starDef!.SceneObject.SetActive(!attackerWins);
        if (attackOrigin.Exists()) attackOrigin!.Value = origin;
        if (attackTarget.Exists()) attackTarget!.Value = target;
    }

    private void ShowFace(Image image, int face)
    {
        if (!image.Exists()) return;
        if (face == 0)
        {
            image.Color = new Color(0, 0, 0, 0);
            return;
        }
        var sprite = face switch { 1 => dice1, 2 => dice2, 3 => dice3, 4 => dice4, 5 => dice5, 6 => dice6, _ => null };
        // A face outside 0..6 leaves the picture as it was.
        if (face is >= 1 and <= 6) image.Sprite = sprite;
    }
}
