using Engine;
// The match's analytics events; like the others they are only recorded on the desktop.
public partial class AnalyticsManager
{
    public const string StartLocalGameEvent = "start_local_game";
    public const string RaiseBotSpeedEvent = "aumentar_velocidade_da_ia";
    public const string LowerBotSpeedEvent = "diminuir_velocidade_da_ia";
    public const string MatchesPlayedEvent = "matches_played";
    public const string LeaveMatchEvent = "click_abandonar_partida";

    /// <summary>Matches started in this process; the controller counts one up before it reports.</summary>
    public static int matchesPlayed { get => matchesPlayedSlot.Value; set => matchesPlayedSlot.Value = value; }
    private static readonly HostLocal<int> matchesPlayedSlot = new();

    public void StartLocalGame() => SendOutsideDevelopment(StartLocalGameEvent);
    public void AumentarVelocidadeDaIA() => SendOutsideDevelopment(RaiseBotSpeedEvent);
    public void DiminuirVelocidadeDaIA() => SendOutsideDevelopment(LowerBotSpeedEvent);
    public void MatchesPlayed() => SendOutsideDevelopment(MatchesPlayedEvent);
    public void ClickAbandonarPartida() => SendOutsideDevelopment(LeaveMatchEvent);
}
