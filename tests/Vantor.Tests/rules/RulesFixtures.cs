using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>Small boards over the current map: one state per territory, owners assigned by hand.</summary>
internal static class Board
{
    /// <summary>A state for every territory of the current map, all held by <paramref name="owner"/> with one army.</summary>
    public static List<TerritoryState> AllHeldBy(Player owner) =>
        Territory.LIST.Select(t => new TerritoryState(t.id, owner, 1)).ToList();

    public static IEnumerable<TerritoryState> In(this IEnumerable<TerritoryState> states, params int[] continentIds) =>
        states.Where(s => continentIds.Contains(s.territory!.continent!.id));

    public static void GiveTo(this IEnumerable<TerritoryState> states, Player owner, int armies = 1)
    {
        foreach (var s in states)
        {
            s.owner = owner;
            s.amountArmy = armies;
        }
    }

    public static Player NewPlayer(int idVantor, VantorColor? color = null) =>
        new() { idVantor = idVantor, idUsuario = idVantor, name = "P" + idVantor, zoltColor = color };
}

/// <summary>A headless host whose language manager has loaded the real language files.</summary>
internal sealed class LanguageHost : IDisposable
{
    private readonly GameHost game = new();

    public LanguageHost(bool english = false)
    {
        Manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        game.Step();
        if (english) Manager.ChangeLanguage(1);
    }

    public LanguageManager Manager { get; }
    public EngineHost Host => game.Host;

    public void Dispose() => game.Dispose();
}
