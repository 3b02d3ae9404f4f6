using Engine;

namespace Vantor;

/// <summary>The tournament states of the tournament manager.</summary>
public enum TournamentState
{
    semTorneio = 0,
    torneioFuturo = 1,
    torneioAberto = 2,
    torneioIniciado = 3,
    torneioEmContagem = 4,
    torneioRankingFinalizado = 5,
}

public partial class TournamentManager
{
    /// <summary>The manager of the scene on show; null when there is none.</summary>
    public static TournamentManager? Instance
    {
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }
    private static readonly HostLocal<TournamentManager?> InstanceSlot = new();

    /// <summary>The last tournament reply of this login; null when none.</summary>
    public static Torneio? LastTournament { get => LastTournamentSlot.Value; set => LastTournamentSlot.Value = value; }
    private static readonly HostLocal<Torneio?> LastTournamentSlot = new();

    public TournamentState state;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this)) Instance = null;
    }

    /// <summary>Forgets the logged-out player's tournament: the last reply and the manager's state.</summary>
    public static void OnLogout()
    {
        LastTournament = null;
        if (Instance is { } manager) manager.state = TournamentState.semTorneio;
    }
}
