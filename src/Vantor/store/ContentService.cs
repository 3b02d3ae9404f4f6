using System.Text.Json;
using Engine;
using Vantor;

/// <summary>
/// The content catalogue service: loads the catalogue once ("Content/getAll" on the awaitable
/// path) and keeps it. The first one created is <see cref="Instance"/>.
/// </summary>
public partial class ContentService : MyDebugableComponent
{
    public static ContentService? Instance
    {
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }
    private static readonly HostLocal<ContentService?> InstanceSlot = new();

    /// <summary>Pictures delivered with the catalogue, looked up by exact app identifier.</summary>
    public List<Models.EmbededContentImage> EmbededContentImages = new();

    /// <summary>The catalogue entries as the server sent them; null until loaded.</summary>
    public IReadOnlyList<JsonElement>? Contents { get; private set; }

    public bool Loaded => Contents is not null;

    private Task<bool>? loading;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this)) Instance = null;
    }

    /// <summary>
    /// Loads the catalogue unless it is loaded or loading (then it shares that load); true
    /// when it is loaded. With progress the processing overlay shows while this call waits.
    /// </summary>
    public async Task<bool> Initialize(bool ShowProgress)
    {
        if (Loaded) return true;
        var windows = PanelsService.Instance;
        if (ShowProgress) windows?.ShowProcessing();
        try
        {
            loading ??= Load();
            bool ok = await loading;
            if (!ok) loading = null;
            return ok;
        }
        finally
        {
            if (ShowProgress) windows?.HideProcessing(false);
        }
    }

    private async Task<bool> Load()
    {
        var reply = await WebService.WebRequest(Constants.GetEndpoints().Contents, Models.WebRequestMethod.POST, null, false);
        var items = WebService.ExtractData<List<JsonElement>>(reply);
        if (items is null)
        {
            log("content catalogue not loaded");
            return false;
        }
        Contents = items;
        log("content catalogue: " + items.Count + " entries");
        return true;
    }
}
