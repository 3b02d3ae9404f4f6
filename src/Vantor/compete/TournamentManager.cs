using Engine;
using Vantor.Zolt;

namespace Vantor;

/// <summary>The tournament state that other screens read; the tournament code grows this class.</summary>
public partial class TournamentManager : MyDebugableComponent
{
    /// <summary>The map of the tournament on show.</summary>
    public static MapType activeTournamentType { get => activeTournamentTypeSlot.Value; set => activeTournamentTypeSlot.Value = value; }
    private static readonly HostLocal<MapType> activeTournamentTypeSlot = new(() => MapType.NONE);

    public static bool IsTorneioNone => activeTournamentType == MapType.NONE;
    public static bool IsTorneioClassico => activeTournamentType == MapType.CLASSIC;
    public static bool isTorneioRomano => activeTournamentType == MapType.ROMA;
}
