using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// Server announcements, each shown once per installation, and the two version panels of the
/// mode choice that the start-up version check shows through <see cref="instance"/>.
/// </summary>
public partial class WarningAlertManager : MyDebugableComponent, IVersionPanels
{
    public const string BlockedPanelName = "BlockedVersionPanel";
    public const string UpdatePanelName = "HasUpdatePanel";
    public const string SeenKey = "NotShowWarningsIdList";
    public const string PiecesSeparator = "[/]";

    [TextKey]
    public static class Keys
    {
        public const string BlockedTitle = "WarningAlert.BlockedVersion.Title";
        public const string BlockedText = "WarningAlert.BlockedVersion.Text";
        public const string UpdateTitle = "WarningAlert.HasUpdate.Title";
        public const string UpdateText = "WarningAlert.HasUpdate.Text";
        public const string UpdateLater = "WarningAlert.HasUpdate.Later";
        public const string UpdateNow = "WarningAlert.HasUpdate.Update";
        public const string AnnouncementOk = "WarningAlert.Announcement.Ok";
    }

    /// <summary>The manager of the active scene.</summary>
    public static WarningAlertManager? instance
    {
        get => instanceSlot.Value;
        set => VersionController.Panels = instanceSlot.Value = value;
    }
    private static readonly HostLocal<WarningAlertManager?> instanceSlot = new();

    public List<Warning> warningsToShow = new();
    public Warning? currentWarning;
    public WarningPanel? currentWarnPanel;
    public SceneObject? warningTemplate;
    public Text? textTemplate;
    public Image? imageTemplate;
    /// <summary>Shown when this build may no longer be used; it covers the screen for good.</summary>
    public SceneObject? blockedVersionPanel;
    /// <summary>Shown when a newer build exists; the player closes it and goes on.</summary>
    public SceneObject? hasUpdatePanel;

    SceneObject? IVersionPanels.BlockedVersionPanel => blockedVersionPanel;
    SceneObject? IVersionPanels.HasUpdatePanel => hasUpdatePanel;

    /// <summary>
    /// Whether waking fetches the announcements. The mode choice's manager holds only the
    /// version panels: nobody is logged in there yet and no configuration has been read.
    /// </summary>
    public bool fetchOnEnable = true;

    protected override void OnEnable()
    {
        instance = this;
        if (fetchOnEnable) GetWarnings();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SearchForWarnings() => GetWarnings();

    public void GetWarnings()
    {
        ServerManager.instance.GetWarnings(reply =>
        {
            if (!this.Exists()) return;
            var response = string.IsNullOrEmpty(reply) ? null : WebJson.TryDeserialize<WarningsResponse>(reply, out _);
            if (!Prefs.HasKey(SeenKey)) Prefs.SetString(SeenKey, "0");
            string list = Prefs.GetString(SeenKey, "0");
            var seen = SeenIds(list);
            foreach (var w in response?.warnings ?? [])
            {
                // An announcement already waiting is not queued again when the manager wakes twice.
                if (w is null || seen.Contains(w.Id) || warningsToShow.Any(q => q.Id == w.Id)) continue;
                warningsToShow.Add(w);
            }
            if (warningsToShow.Count == 0)
            {
                log("[No one warning to show (not show list = " + list + ")]");
                return;
            }
            if (currentWarnPanel.Exists() && currentWarnPanel.SceneObject.ActiveSelf) return;
            ShowWarning(warningsToShow[0]);
        });
    }

    public static HashSet<int> SeenIds(string list)
    {
        var ids = new HashSet<int>();
        foreach (var piece in list.Split('-'))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        return ids;
    }

    public void ShowWarning(Warning warning)
    {
        if (!warningTemplate.Exists()) return;
        currentWarning = warning;
        var panel = SceneObject.Instantiate(warningTemplate, Transform);
        panel.SetActive(true);
        currentWarnPanel = panel.GetComponent<WarningPanel>();
        if (currentWarnPanel is null) return;
        foreach (var piece in (warning.Content ?? "").Split(PiecesSeparator, StringSplitOptions.RemoveEmptyEntries))
            InstantiateWarningElementByText(piece, currentWarnPanel.content);
        currentWarnPanel.buttonAction = CloseCurrentWarning;
    }

    private static readonly Regex SizeTag = new(@"^\[(\d{1,4})x(\d{1,4})\]", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>
    /// One piece of markup: a text part, or a picture part with its size tag and address; a
    /// picture part without a valid size tag, or a piece of neither kind, is skipped.
    /// </summary>
    public SceneObject? InstantiateWarningElementByText(string piece, Transform? container)
    {
        if (container is null) return null;
        if (piece.Contains("[text]", StringComparison.Ordinal))
        {
            if (!textTemplate.Exists()) return null;
            var text = SceneObject.Instantiate(textTemplate.SceneObject, container);
            text.SetActive(true);
            text.GetComponent<Text>()!.Value = piece.Replace("[text]", "", StringComparison.Ordinal);
            return text;
        }
        if (!piece.Contains("[img]", StringComparison.Ordinal) || !imageTemplate.Exists()) return null;
        string rest = piece.Replace("[img]", "", StringComparison.Ordinal);
        var tag = SizeTag.Match(rest);
        if (!tag.Success)
        {
            log("picture part without a size tag skipped");
            return null;
        }
        int w = int.Parse(tag.Groups[1].Value, CultureInfo.InvariantCulture), h = int.Parse(tag.Groups[2].Value, CultureInfo.InvariantCulture);
        string address = rest[tag.Length..];
        var o = SceneObject.Instantiate(imageTemplate.SceneObject, container);
        o.SetActive(true);
        var image = o.GetComponent<Image>()!;
        o.RectTransform!.SizeDelta = new Vector2(w, h);
        if (o.GetComponent<LayoutElement>() is { } le)
        {
            le.PreferredWidth = w;
            le.PreferredHeight = h;
        }
        image.Color = image.Color.WithAlpha(0);
        ServerManager.instance.GetPictureFromUrl(address, picture =>
        {
            if (!image.Exists()) return;
            image.Sprite = Sprite.Create(picture.Texture, name: "announcement");
            image.Color = image.Color.WithAlpha(1);
        });
        return o;
    }

    public void CloseCurrentWarning()
    {
        if (currentWarning is null) return;
        string list = Prefs.HasKey(SeenKey)
            ? Prefs.GetString(SeenKey, "0") + "-" + currentWarning.Id.ToString(CultureInfo.InvariantCulture)
            : "0-" + currentWarning.Id.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(SeenKey, list);
        if (currentWarnPanel.Exists()) currentWarnPanel.SceneObject.SetActive(false);
        if (warningsToShow.Count > 0) warningsToShow.RemoveAt(0);
        currentWarning = null;
        if (warningsToShow.Count > 0) ShowWarning(warningsToShow[0]);
        else log("[No more warnings to show (not show list = " + list + ")]");
    }
}

/// <summary>An announcement's panel: the container of its parts and its confirm button.</summary>
public class WarningPanel : MyDebugableComponent
{
    public Transform? content;
    public Action? buttonAction;

    public void ConfirmButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        buttonAction?.Invoke();
    }
}

/// <summary>The update notice's two buttons.</summary>
public class UpdatePanel : MyDebugableComponent
{
    public SceneObject? panel;

    public void LaterButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        (panel ?? SceneObject).SetActive(false);
    }

    /// <summary>The store page of the configuration when it is a web address; otherwise only a note in the log.</summary>
    public void UpdateButton()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        string? store = VersionController.versionConfig?.storeUrl;
        if (Uri.TryCreate(store, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") Application.OpenUrl(store);
        else log("no store page to open for the update");
    }
}
