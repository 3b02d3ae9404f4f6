using Vantor.Zolt;

namespace Vantor;

/// <summary>The window style that goes with a map; the windows themselves know no map.</summary>
public static class MapStyles
{
    extension(VantorStyle)
    {
        /// <summary>The Roman style on the Roman map, the classic one on every other.</summary>
        public static VantorStyle ForMap(MapType map) => map == MapType.ROMA ? VantorStyle.Roma : VantorStyle.Classic;

        /// <summary>The style of the host's current map.</summary>
        public static VantorStyle Current => VantorStyle.ForMap(World.MapType);
    }
}
