using Engine;

namespace Vantor;

/// <summary>The project's properties asset.</summary>
public static class VantorProject
{
    public const string PropertiesResource = "Vantor/VantorPropertiesData";

    public static VantorPropertiesData? Properties { get => PropertiesSlot.Value; set => PropertiesSlot.Value = value; }
    private static readonly HostLocal<VantorPropertiesData?> PropertiesSlot = new();

    public static void Init(Component? any) => Properties = Resources.Load<VantorPropertiesData>(PropertiesResource);
}

/// <summary>
/// Values of the build: the version check's first address, the diagnostics' addresses (the
/// problem-report collector, the web-log target and its public-address echo; empty: none) and
/// the colours of a few screens.
/// </summary>
public sealed class VantorPropertiesData
{
    public string VERSION_CONTROLLER_URL = VersionController.URL_INICIAL;
    public string PROBLEM_REPORT_URL = "";
    public string WEB_LOG_URL = "";
    public string IP_ECHO_URL = "";
    public Color DAILY_BONUS_FRONT_DAY_COLOR = VantorTheme.Surface;
    public Color DAILY_BONUS_BACK_DAY_COLOR = VantorTheme.SurfaceRaised;
    public Color DAILY_BONUS_CURRENT_DAY_COLOR = VantorTheme.Gold;
    public Color COLOR_TAB_ON = VantorTheme.Gold;
    public Color COLOR_TAB_OFF = VantorTheme.SurfaceRaised;
    public Color COLOR_TEXT_ON = VantorTheme.Ink;
    public Color COLOR_TEXT_OFF = VantorTheme.TextMuted;
    public Color COLOR_TAB_ON_ROMA = VantorTheme.Crimson;
    public Color COLOR_TAB_OFF_ROMA = VantorStyle.Roma.Theme.SurfaceRaised;
    public Color COLOR_TEXT_ON_ROMA = VantorTheme.Text;
    public Color COLOR_TEXT_OFF_ROMA = VantorTheme.TextMuted;
    public Color RANKING_SELF_COLOR = VantorTheme.Gold;
    public Color RANKING_SELF_COLOR_ROMA = VantorTheme.Crimson;

    /// <summary>The collector's path on a developer run's web API host.</summary>
    public const string DeveloperCollectorPath = "/collector/";

    /// <summary>
    /// Registers the asset. A developer run may name another start address for the version
    /// check; its host then also takes the diagnostics, under <see cref="DeveloperCollectorPath"/>.
    /// </summary>
    public static void Register(ResourceRegistry resources, string? versionControllerUrl = null) =>
        resources.RegisterAsset(VantorProject.PropertiesResource, () =>
        {
            var data = new VantorPropertiesData { VERSION_CONTROLLER_URL = versionControllerUrl ?? VersionController.URL_INICIAL };
            if (versionControllerUrl is not null && Uri.TryCreate(versionControllerUrl, UriKind.Absolute, out var api))
            {
                string collector = new Uri(api, DeveloperCollectorPath).ToString();
                (data.PROBLEM_REPORT_URL, data.WEB_LOG_URL, data.IP_ECHO_URL) = (collector + "report", collector, collector);
            }
            return data;
        });
}
