using Engine;
using Engine.Ui;
using Vantor;

/// <summary>
/// The content catalogue: the server's items ("Content/getAll"), loaded once per engine host and
/// kept past logout, each item's pictures bound to the shipped picture of its app identifier.
/// The first one created is <see cref="Instance"/>; a later one removes its own object.
/// </summary>
public class ContentService : MyDebugableComponent
{
    public const string ExceptionPrefix = "Content Service Exception: ";

    public static ContentService? Instance
    {
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }
    private static readonly HostLocal<ContentService?> InstanceSlot = new();

    /// <summary>The loaded catalogue, ordered by name; empty until loaded.</summary>
    public List<ContentDTO> Contents = new();
    public Models.EmbededContentImage DefaultImage { get => defaultImage ??= ContentArt.DefaultImage(); set => defaultImage = value; }
    public List<ContentDTO> EmbededContents = new();
    /// <summary>The pictures shipped with the client, by app identifier.</summary>
    public List<Models.EmbededContentImage> EmbededContentImages { get => shippedImages ??= ContentArt.ShippedImages(); set => shippedImages = value; }
    // Drawn when first asked for: the service is made at start-up, its pictures are for later screens.
    private Models.EmbededContentImage? defaultImage;
    private List<Models.EmbededContentImage>? shippedImages;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        if (SceneObject.Transform.Parent is null) SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this)) Instance = null;
    }

    public bool Initialized() => Contents is { Count: > 0 };

    /// <summary>
    /// Loads the catalogue unless it is loaded; true when it is loaded at the end. With
    /// progress the processing overlay shows for the call, and is hidden on every way out.
    /// Two calls before the first reply send two requests; the reply applied last stays.
    /// </summary>
    public async Task<bool> Initialize(bool ShowProgress)
    {
        if (Initialized()) return true;
        var windows = QServices.Instance?.PanelsService ?? PanelsService.Instance;
        try
        {
            if (ShowProgress) windows?.ShowProcessing();
            var reply = await WebService.WebRequest(Constants.GetEndpoints().Contents, Models.WebRequestMethod.POST, null, !ShowProgress, false);
            if (!reply.Success) return false;
            var items = WebService.ExtractData<List<ContentDTO>>(reply);
            if (items is null || items.Count == 0)
            {
                Contents = items ?? new();
                return false;
            }
            // Invariant order, so the list reads the same on every machine.
            Contents = items.OrderBy(c => c.Name, StringComparer.InvariantCulture).ToList();
            foreach (var item in Contents)
            {
                if (item.Images is not { Count: > 0 }) continue;
                var shipped = Shipped(item.AppIdentifier);
                foreach (var image in item.Images)
                    if (image is not null) image.Image = shipped?.Image;
            }
            log("content catalogue: " + Contents.Count + " items");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error(ExceptionPrefix + e.Message);
            return false;
        }
        finally
        {
            if (ShowProgress) windows?.HideProcessing(false);
        }
    }

    // The shipped picture of an app identifier, ignoring letter case.
    private Models.EmbededContentImage? Shipped(string? appIdentifier)
    {
        if (appIdentifier is null) return null;
        string wanted = appIdentifier.ToLowerInvariant();
        return EmbededContentImages.Find(e => e?.AppIdentifier?.ToLowerInvariant() == wanted);
    }

    /// <summary>The item whose id is the identifier; failing that, the first whose app identifier is it, ignoring case.</summary>
    public ContentDTO? GetContent(string? identifier)
    {
        try
        {
            if (!Initialized() || identifier is null) return null;
            return Contents.Find(c => c.Id == identifier)
                ?? Contents.Find(c => string.Equals(c.AppIdentifier, identifier, StringComparison.OrdinalIgnoreCase));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error(ExceptionPrefix + e.Message);
            return null;
        }
    }

    /// <summary>A new list of the items of a type (and sub-type, unless None), in catalogue order; null before loading.</summary>
    public List<ContentDTO>? GetContent(ZoltTypes.ContentType type, ZoltTypes.ContentSubType subTypes)
    {
        try
        {
            if (!Initialized()) return null;
            return Contents.Where(c => c.Type == type && (subTypes == ZoltTypes.ContentSubType.None || c.SubType == subTypes)).ToList();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error(ExceptionPrefix + e.Message);
            return null;
        }
    }

    /// <summary>The shipped picture whose app identifier is exactly the identifier, else the default picture.</summary>
    public Texture2D? GetAvatarImage(string? identifier)
    {
        var found = identifier is null ? null : EmbededContentImages.Find(e => e?.AppIdentifier == identifier);
        return found is not null ? found.Image : DefaultImage?.Image;
    }

    /// <summary>
    /// The shipped picture as <see cref="GetAvatarImage"/> finds it; otherwise the identifier
    /// is downloaded as a picture address (a bare name under the avatar base) without the
    /// processing overlay; a picture that cannot be had gives the default picture.
    /// </summary>
    public async Task<Texture2D?> GetAvatarImageAsync(string? identifier, bool Silent)
    {
        var found = identifier is null ? null : EmbededContentImages.Find(e => e?.AppIdentifier == identifier);
        if (found is not null) return found.Image;
        if (string.IsNullOrEmpty(identifier)) return DefaultImage?.Image;
        string address = identifier.Contains("http", StringComparison.Ordinal) ? identifier : (Globals.gameAvatarURL ?? "") + identifier;
        // The match's bars ask for the player on turn at every turn: one download an address, shared
        // by the askers that come while it runs; a failed one is asked again next time.
        if (!fetched.TryGetValue(address, out var download))
            fetched[address] = download = WebService.WebTextureRequest(address, false, Silent);
        var texture = await download;
        if (texture is null)
        {
            if (fetched.TryGetValue(address, out var kept) && ReferenceEquals(kept, download)) fetched.Remove(address);
            if (!Silent) log("no picture at " + address);
        }
        return texture ?? DefaultImage?.Image;
    }

    private readonly Dictionary<string, Task<Texture2D?>> fetched = new(StringComparer.Ordinal);
}
