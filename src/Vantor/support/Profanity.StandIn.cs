using Engine;
using Vantor;

namespace Quarnel;

/// <summary>
/// The profanity filter's start: once per process it asks to hear of new word lists from the
/// remote settings. The desktop has no remote-settings service, so no update ever arrives and
/// the filter keeps the lists it was built with.
/// </summary>
public static partial class Profanity
{
    private static bool initialized { get => initializedSlot.Value; set => initializedSlot.Value = value; }
    private static readonly HostLocal<bool> initializedSlot = new();

    /// <summary>The filter has subscribed to its remote update in this process.</summary>
    public static bool Initialized => initialized;

    [StandIn("word-list updates from the remote settings")]
    public static void Init()
    {
        if (initialized) return;
        initialized = true;
        DebugablePrimitive.log("no remote settings on this platform; the built-in word lists stay", nameof(Init));
    }

    /// <summary>The masking of bad words; until then text passes unchanged.</summary>
    [StandIn("masking bad words: text passes unchanged")]
    public static string Replace(string text) => text;
}
