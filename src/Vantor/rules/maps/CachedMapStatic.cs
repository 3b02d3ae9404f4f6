namespace Vantor.Zolt;

/// <summary>
/// The caches every map definition keeps: each list is built on first use and again on a
/// reload (after a language change), so names follow the language current at build time.
/// </summary>
public abstract class CachedMapStatic : MapStatic
{
    private IReadOnlyList<VantorColor> _colorList = [];
    private IReadOnlyList<Continent> _contnentList = [];
    private IReadOnlyList<Territory> _territoryList = [];
    private IReadOnlyList<Objective> _objectiveList = [];

    // A map without colours answers a fresh empty list each time, as the plain map definition does.
    protected virtual IReadOnlyList<VantorColor> BuildColorList() => new List<VantorColor>();
    protected abstract IReadOnlyList<Continent> BuildContinentList();
    protected abstract IReadOnlyList<Territory> BuildTerritoryList();
    protected abstract IReadOnlyList<Objective> BuildObjectiveList();

    public override IReadOnlyList<VantorColor> GetColors() => GetColors(false);
    public override IReadOnlyList<Objective> GetObjectives() => GetObjectives(false);
    public override IReadOnlyList<Continent> GetContinents() => GetContinents(false);
    public override IReadOnlyList<Territory> GetTerritories() => GetTerritories(false);
    public override IReadOnlyList<VantorColor> ReloadColors() => GetColors(true);
    public override IReadOnlyList<Objective> ReloadObjectives() => GetObjectives(true);
    public override IReadOnlyList<Continent> ReloadContinents() => GetContinents(true);
    public override IReadOnlyList<Territory> ReloadTerritories() => GetTerritories(true);

    public IReadOnlyList<VantorColor> GetColors(bool forceReload) =>
        _colorList.Count > 0 && !forceReload ? _colorList : _colorList = BuildColorList();

    public IReadOnlyList<Continent> GetContinents(bool forceReload) =>
        _contnentList.Count > 0 && !forceReload ? _contnentList : _contnentList = BuildContinentList();

    public IReadOnlyList<Territory> GetTerritories(bool forceReload) =>
        _territoryList.Count > 0 && !forceReload ? _territoryList : _territoryList = BuildTerritoryList();

    public IReadOnlyList<Objective> GetObjectives(bool forceReload) =>
        _objectiveList.Count > 0 && !forceReload ? _objectiveList : _objectiveList = BuildObjectiveList();
}
