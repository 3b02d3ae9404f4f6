using Engine;
using Vantor;

/// <summary>
/// The root of the newer services, one per engine host: it holds the window manager and the
/// theme list the services use, creates the clan back end's instance and starts loading the
/// content catalogue. A root in a later scene gives way to the first.
/// </summary>
public class QServices : MyDebugableComponent
{
    private bool bInitiated;
    public bool InitializeOnStart = true;
    public ThemeService? ThemeService;
    public PanelsService? PanelsService;

    public static QServices? Instance
    {
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }
    private static readonly HostLocal<QServices?> InstanceSlot = new();

    /// <summary>The start-up initialisation has finished.</summary>
    public bool Initiated => bInitiated;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else SceneObject.Destroy(SceneObject);
        ClanBridge.Instantiate();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (!ThemeService.Exists()) log("the services root has no theme list");
        if (InitializeOnStart) _ = Initialize(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this)) Instance = null;
    }

    /// <summary>
    /// Loads the content catalogue once; later calls finish at once. With progress the overlay
    /// opens here and is left to the caller's next close, unless the loading throws. Yields null.
    /// </summary>
    public async Task<RequestResultDTO?> Initialize(bool ShowProgress = false)
    {
        if (bInitiated) return null;
        var windows = PanelsService.Exists() ? PanelsService : global::PanelsService.Instance;
        try
        {
            if (ShowProgress) windows?.ShowProcessing();
            // The catalogue's own load is not shared between callers; the root's is.
            loading ??= LoadContent();
            await loading;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (ShowProgress) windows?.HideProcessing(false);
            error("services initialisation failed: " + e.Message);
        }
        finally
        {
            if (!bInitiated) loading = null;
        }
        return null;
    }

    private Task? loading;

    private async Task LoadContent()
    {
        var content = ContentService.Instance;
        if (content is null)
        {
            // The catalogue service lives with the root when the scene brings none.
            content = SceneObject.AddComponent<ContentService>();
        }
        await content.Initialize(false);
        bInitiated = true;
    }
}
