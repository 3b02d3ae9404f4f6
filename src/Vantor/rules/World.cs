using Engine;
namespace Vantor.Zolt;

/// <summary>
/// The current map of the engine host: its type and its definition. The per-map lists of
/// territories, continents, objectives and colours follow it lazily: each rebuilds on its next
/// read once the type no longer matches the one it was built for.
/// </summary>
public static class World
{
    private static Action? onMapUpdate { get => onMapUpdateSlot.Value; set => onMapUpdateSlot.Value = value; }
    private static readonly HostLocal<Action?> onMapUpdateSlot = new();
    private static MapStatic? mapStatic { get => mapStaticSlot.Value; set => mapStaticSlot.Value = value; }
    private static readonly HostLocal<MapStatic?> mapStaticSlot = new();
    // Kept where the windows read it.
    private static MapType mapType { get => CurrentMap.Type; set => CurrentMap.Type = value; }

    // The language switch rebuilds the names of the map's items through this hook; each world
    // binds it when it first selects a map (with no map there is nothing to rebuild).
    private static void Bind() => LanguageManager.ReloadMapInfos = ReloadMapInfos;

    /// <summary>A selection has completed since the last clean-up.</summary>
    public static bool mapLoaded { get => mapLoadedSlot.Value; private set => mapLoadedSlot.Value = value; }
    private static readonly HostLocal<bool> mapLoadedSlot = new();

    /// <summary>True only while a selection is being applied.</summary>
    public static bool mapLoading { get => mapLoadingSlot.Value; private set => mapLoadingSlot.Value = value; }
    private static readonly HostLocal<bool> mapLoadingSlot = new();

    public static MapType MapType
    {
        get => mapType;
        private set
        {
            // The callback runs before the change, so it still sees the previous map.
            if (value != mapType) onMapUpdate?.Invoke();
            mapType = value;
            Bind();
            switch (value)
            {
                case MapType.CLASSIC:
                    Select(new MapStatic_Normal());
                    break;
                case MapType.ROMA:
                    Select(new MapStatic_Roman());
                    break;
                case MapType.AMERICAS:
                    Select(new MapStatic_Americas());
                    break;
            }
        }
    }

    private static void Select(MapStatic definition)
    {
        mapStatic = definition;
        DebugablePrimitive.log("Map selected:" + definition.MapName());
    }

    /// <summary>The current definition; none before the first selection.</summary>
    public static MapStatic? MapStatic
    {
        get
        {
            if (mapType == MapType.NONE) DebugablePrimitive.log("Trying get map without choose maptype.");
            return mapStatic;
        }
    }

    public static bool IsInClassico => mapType == MapType.CLASSIC;
    public static bool IsInRomano => mapType == MapType.ROMA;

    /// <summary>Replaces the map-change callback (no chaining).</summary>
    public static void BindOnMapUpdate(Action? callback) => onMapUpdate = callback;

    /// <summary>
    /// The only way to change the map. The same type does nothing; NONE cleans up but keeps
    /// the previous type and definition in place.
    /// </summary>
    public static void SetMapType(MapType type)
    {
        if (type == mapType) return;
        if (mapLoading)
        {
            DebugablePrimitive.log("Trying set world type before the last world type to be loaded!");
            return;
        }
        CleanLoadedMap();
        if (type == MapType.NONE) return;
        mapLoading = true;
        try
        {
            MapType = type;
            mapLoaded = true;
        }
        finally
        {
            // A throwing map-change callback must not lock the map choice for the rest of the run.
            mapLoading = false;
        }
    }

    public static void CleanLoadedMap()
    {
        if (!mapLoaded) return;
        DebugablePrimitive.log("Cleaning old MapData (" + mapType + ")");
        mapLoaded = false;
    }

    /// <summary>After a language change: the four lists anew, territories after continents.</summary>
    public static void ReloadMapInfos()
    {
        if (mapType == MapType.NONE) return;
        CleanLoadedMap();
        VantorColor.Reload();
        Continent.Reload();
        Territory.Reload();
        Objective.Reload();
    }
}
