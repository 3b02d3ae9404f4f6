using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The saved offline match, one per map, kept in the local store under "save_" and the map
/// type's name. Its text form is Base64 of closed-schema JSON: unknown members, missing
/// members and nulls are refused on read, and <see cref="Validate"/> checks every index
/// against the current map and the saved players before a match is rebuilt from it.
/// Arrays per player follow the turn order; arrays per territory the order of the match state's list.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class Save : ISavedMatch
{
    public const string KeyPrefix = "save_";
    public const int HandSize = 5;

    // A save is a few hundred numbers; anything far larger is not one.
    private const int MaxTextLength = 64 * 1024;
    private const int MaxArmies = 1_000_000;
    private const int MaxTrades = 1_000;
    private const int MaxNameLength = 256;

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        MaxDepth = 8,
    };

    /// <summary>The match controller's count of turns started since its game scene loaded.</summary>
    [JsonRequired] public int round;

    /// <summary>Card trades made so far; the next trade's bonus follows from it.</summary>
    [JsonRequired] public int tradeInCount;

    [JsonRequired] public string[] playerNames = [];
    [JsonRequired] public int[] teamsId = [];
    [JsonRequired] public bool[] isCPU = [];

    /// <summary>Colour ids of the current map.</summary>
    [JsonRequired] public int[] playerColor = [];

    [JsonRequired] public bool[] isEliminated = [];
    [JsonRequired] public int[] playerCardCount = [];
    [JsonRequired] public int[] troopsInTerritory = [];

    /// <summary>The owner of each territory as a player index.</summary>
    [JsonRequired] public int[] territoryPossession = [];

    [JsonRequired] public int[] territoryId = [];

    /// <summary>The player whose turn was current when the record was written.</summary>
    [JsonRequired] public int thisTurn;

    /// <summary>Objective ids of the current map.</summary>
    [JsonRequired] public int[] playerObjectives = [];

    /// <summary>Players by five: card id + 1, 0 for an empty slot.</summary>
    [JsonRequired] public int[][] playerCards = [];

    /// <summary>The draw pile in pile order, 42 and 43 the wildcards.</summary>
    [JsonRequired] public int[] deck = [];

    [JsonRequired] public int mapType;

    /// <summary>
    /// The authority's game round during the <see cref="thisTurn"/> player's turn. Records
    /// without it resume from <see cref="round"/>.
    /// </summary>
    public int? gameRound;

    public static string StoreKey(MapType map) => KeyPrefix + map;

    public static string Encode(Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(save, options)));
    }

    /// <summary>Reads the text form; false with a reason for anything that is not a well-formed record.</summary>
    public static bool TryDecode(string? text, [NotNullWhen(true)] out Save? save, out string error)
    {
        save = null;
        if (string.IsNullOrEmpty(text)) { error = "empty"; return false; }
        if (text.Length > MaxTextLength) { error = "too long"; return false; }
        var bytes = new byte[text.Length];
        if (!Convert.TryFromBase64String(text, bytes, out int length)) { error = "not Base64"; return false; }
        try
        {
            save = JsonSerializer.Deserialize<Save>(bytes.AsSpan(0, length), options);
        }
        catch (JsonException e)
        {
            error = "not a save: " + e.Message;
            return false;
        }
        if (save is null) { error = "not a save: null"; return false; }
        error = "";
        return true;
    }

    /// <summary>
    /// Every array the right length, every index inside the current map and the saved
    /// players, one team per player, names of plain text, every card at most once, every live player on the board and every eliminated
    /// one off it. Only a record that passes can be resumed.
    /// </summary>
    public bool Validate(out string error)
    {
        error = Check() ?? "";
        return error.Length == 0;
    }

    private string? Check()
    {
        if (mapType != (int)World.MapType) return "made on map " + mapType.ToString(CultureInfo.InvariantCulture);
        if (playerNames is null || teamsId is null || isCPU is null || playerColor is null || isEliminated is null
            || playerCardCount is null || troopsInTerritory is null || territoryPossession is null || territoryId is null
            || playerObjectives is null || playerCards is null || deck is null)
            return "a list is missing";

        int n = playerNames.Length;
        if (n < 2) return "fewer than two players";
        if (teamsId.Length != n || isCPU.Length != n || playerColor.Length != n || isEliminated.Length != n
            || playerCardCount.Length != n || playerObjectives.Length != n || playerCards.Length != n)
            return "the player lists differ in length";
        // An offline match has no teams: one team per player, as the set-up gives them.
        if (teamsId.Any(t => t < 0) || teamsId.Distinct().Count() != n) return "team ids that are negative or shared";
        if (thisTurn < 0 || thisTurn >= n) return "no player " + thisTurn.ToString(CultureInfo.InvariantCulture) + " on turn";
        if (round < 0 || gameRound < 0) return "negative round";
        if (tradeInCount < 0 || tradeInCount > MaxTrades) return "trade count out of range";

        var colors = VantorColor.LIST;
        var usedColors = new HashSet<int>();
        int alive = 0;
        for (int i = 0; i < n; i++)
        {
            if (playerNames[i] is not { Length: <= MaxNameLength } name || !PlayerNames.IsPlain(name)) return "bad name of player " + i;
            if (colors.Count > 0 && !colors.Any(c => c.id == playerColor[i])) return "no colour " + playerColor[i];
            if (colors.Count > 0 && !usedColors.Add(playerColor[i])) return "colour " + playerColor[i] + " twice";
            if (playerObjectives[i] < 0 || playerObjectives[i] >= Objective.LIST.Count) return "no objective " + playerObjectives[i];
            if (!isEliminated[i]) alive++;
        }
        if (alive == 0) return "every player is eliminated";

        var territories = Territory.LIST;
        int count = territories.Count;
        if (territoryId.Length != count || territoryPossession.Length != count || troopsInTerritory.Length != count)
            return "the board lists do not match the map";
        var onBoard = new HashSet<int>();
        var holdings = new int[n];
        for (int j = 0; j < count; j++)
        {
            if (Territory.Get(territoryId[j]) is not { IsWildcard: false } || !onBoard.Add(territoryId[j]))
                return "bad territory " + territoryId[j];
            int owner = territoryPossession[j];
            if (owner < 0 || owner >= n) return "no owner " + owner;
            if (isEliminated[owner]) return "an eliminated player holds " + territoryId[j];
            if (troopsInTerritory[j] < 1 || troopsInTerritory[j] > MaxArmies) return "bad armies on " + territoryId[j];
            holdings[owner]++;
        }
        for (int i = 0; i < n; i++)
            if (!isEliminated[i] && holdings[i] == 0) return "player " + i + " holds nothing";

        var cards = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            if (playerCards[i] is not { Length: HandSize } row) return "bad hand of player " + i;
            int held = 0;
            foreach (int v in row)
            {
                if (v == 0) continue;
                if (!IsCard(v - 1) || !cards.Add(v - 1)) return "bad card " + (v - 1) + " in a hand";
                held++;
            }
            if (held != playerCardCount[i]) return "card count of player " + i + " differs from the hand";
            if (isEliminated[i] && held > 0) return "an eliminated player holds cards";
        }
        foreach (int id in deck)
            if (!IsCard(id) || !cards.Add(id)) return "bad card " + id + " in the deck";
        return null;
    }

    private static bool IsCard(int id) => Territory.Get(id) is not null;

    /// <summary>
    /// The record of a running offline match: the client state's players and board, the
    /// authority's draw pile, trade count and round, and the controller's turn count. The
    /// player on turn is found by <see cref="Player.idUsuario"/>.
    /// </summary>
    public static Save Write(GameState gs, LocalServer server, int controllerRound, MapType map)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(server);
        var players = gs.players;
        int n = players.Count;
        var save = new Save
        {
            round = controllerRound,
            tradeInCount = server.tradeInCount,
            gameRound = server.SaveRound,
            mapType = (int)map,
            playerNames = new string[n],
            teamsId = new int[n],
            isCPU = new bool[n],
            playerColor = new int[n],
            isEliminated = new bool[n],
            playerCardCount = new int[n],
            playerObjectives = new int[n],
            playerCards = new int[n][],
            deck = new int[server.deck.Count],
        };
        for (int k = 0; k < save.deck.Length; k++) save.deck[k] = server.deck[k].id;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            save.playerNames[i] = p.name;
            save.teamsId[i] = p.TeamId;
            save.isCPU[i] = !p.isHuman;
            save.playerColor[i] = p.zoltColor?.id ?? -1;
            save.isEliminated[i] = p.isEliminated;
            save.playerCardCount[i] = p.cardCount;
            save.playerObjectives[i] = p.objective?.id ?? -1;
            var row = new int[HandSize];
            for (int k = 0; k < HandSize && k < p.cardCount && k < p.cards.Count; k++) row[k] = p.cards[k].id + 1;
            save.playerCards[i] = row;
        }
        // Written once or twice a turn: plain loops, no closures.
        var states = gs.territoryStates;
        save.troopsInTerritory = new int[states.Count];
        save.territoryId = new int[states.Count];
        save.territoryPossession = new int[states.Count];
        for (int j = 0; j < states.Count; j++)
        {
            var s = states[j];
            save.troopsInTerritory[j] = s.amountArmy;
            save.territoryId[j] = s.territory?.id ?? -1;
            save.territoryPossession[j] = IndexOf(players, s.owner);
        }
        save.thisTurn = gs.currentPlayer is { } current ? players.FindIndex(p => p.idUsuario == current.idUsuario) : -1;
        return save;
    }

    private static int IndexOf(List<Player> players, Player? owner)
    {
        if (owner is null) return -1;
        int i = players.IndexOf(owner);
        return i >= 0 ? i : IndexOfId(players, owner.idVantor);
    }

    private static int IndexOfId(List<Player> players, int idVantor) => players.FindIndex(p => p.idVantor == idVantor);

    // What the authority reads to resume the match.
    int ISavedMatch.tradeInCount => tradeInCount;
    string[] ISavedMatch.playerNames => playerNames;
    int[] ISavedMatch.teamsId => teamsId;
    bool[] ISavedMatch.isCPU => isCPU;
    bool[] ISavedMatch.isEliminated => isEliminated;
    int[] ISavedMatch.playerCardCount => playerCardCount;
    int[] ISavedMatch.playerColor => playerColor;
    int[] ISavedMatch.deck => deck;
    int[] ISavedMatch.territoryId => territoryId;
    int[] ISavedMatch.territoryPossession => territoryPossession;
    int[] ISavedMatch.troopsInTerritory => troopsInTerritory;
    int[] ISavedMatch.playerObjectives => playerObjectives;
    int[][] ISavedMatch.playerCards => playerCards;
    int ISavedMatch.thisTurn => thisTurn;
    int ISavedMatch.round => round;
    int? ISavedMatch.gameRound => gameRound;
}
