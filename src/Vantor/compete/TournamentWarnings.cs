using Vantor.Zolt;

namespace Vantor;

/// <summary>The tournament warnings wear the look of the tournament on show.</summary>
public static class TournamentWarnings
{
    public static void ShowWarningTournament(this PanelsService windows, string Title, string Message)
    {
        ArgumentNullException.ThrowIfNull(windows);
        windows.ShowWarningTournament(TournamentManager.activeTournamentType, Title, Message);
    }
}
