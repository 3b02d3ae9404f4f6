using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The desktop has no system picker here: an in-game window lists the PNG and JPEG pictures of
/// a folder (the user's pictures folder, else home) and takes a typed path; Escape cancels.
/// </summary>
[StandIn("the platform's picture picker and its permission: an in-game window lists a folder's pictures and takes a typed path")]
public sealed class DesktopPicturePicker(string? folder = null) : IPicturePicker
{
    public const string PopupName = "PopupPicturePicker";

    /// <summary>The folder listed: the one given, else the pictures folder of the user, else home.</summary>
    public string Folder => folder ?? PicturesFolder();

    public PicturePermission GetImageFromGallery(Action<string?> callback, string title, string mimeType)
    {
        try
        {
            var popup = PopupManager.instance.OpenPopup(PopupName, true).GetComponent<PicturePickerWindow>();
            if (popup is null)
            {
                callback(null);
                return PicturePermission.Granted;
            }
            popup.Open(Folder, title, callback);
        }
        catch (InvalidOperationException e)
        {
            DebugablePrimitive.error("no picture picker: " + e.Message, nameof(DesktopPicturePicker));
            callback(null);
        }
        return PicturePermission.Granted;
    }

    /// <summary>XDG_PICTURES_DIR of the user's directories file, else the platform's pictures folder, else home.</summary>
    public static string PicturesFolder() =>
        PicturesFolder(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), true);

    /// <summary>The same from a given configuration folder and home; the platform's folder only when asked.</summary>
    public static string PicturesFolder(string? configHome, string home, bool platformFolder)
    {
        try
        {
            string config = configHome is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            string dirs = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(dirs))
            {
                foreach (var line in File.ReadLines(dirs))
                {
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    if (Directory.Exists(value)) return value;
                }
            }
            string pictures = platformFolder ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) : "";
            if (pictures.Length > 0 && Directory.Exists(pictures)) return pictures;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugablePrimitive.error("pictures folder: " + e.Message, nameof(PicturesFolder));
        }
        return home;
    }

    /// <summary>The PNG and JPEG files of a folder, by name; none when it cannot be read.</summary>
    public static List<string> Pictures(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder)
                .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg")
                .OrderBy(f => Path.GetFileName(f), StringComparer.InvariantCultureIgnoreCase)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugablePrimitive.error("cannot list " + folder + ": " + e.Message, nameof(Pictures));
            return [];
        }
    }
}

/// <summary>The picker's window: a list of the folder's pictures, a path field, open and cancel.</summary>
public class PicturePickerWindow : MyDebugableComponent
{
    public const int MaxListed = 200;

    public Text? title;
    public Text? folderText;
    public Transform? list;
    public SceneObject? rowTemplate;
    public InputField? pathField;
    public Button? openButton;
    public Text? emptyText;

    private Action<string?>? answer;
    public IReadOnlyList<string> Listed { get; private set; } = [];

    public void Open(string folder, string caption, Action<string?> callback)
    {
        answer = callback;
        if (title.Exists()) title.Value = caption;
        if (folderText.Exists()) folderText.Value = folder;
        Listed = DesktopPicturePicker.Pictures(folder).Take(MaxListed).ToList();
        if (list.Exists() && rowTemplate.Exists())
        {
            foreach (var path in Listed)
            {
                var row = SceneObject.Instantiate(rowTemplate, list);
                row.SetActive(true);
                row.Name = Path.GetFileName(path);
                if (row.GetComponentInChildren<Text>() is { } label) label.Value = Path.GetFileName(path);
                string chosen = path;
                row.GetComponent<Button>()?.OnClick.AddListener(() => Choose(chosen));
            }
        }
        if (emptyText.Exists()) emptyText.SceneObject.SetActive(Listed.Count == 0);
    }

    /// <summary>A listed picture puts its path in the field.</summary>
    public void Choose(string path)
    {
        if (pathField.Exists()) pathField.Text = path;
    }

    protected override void Update()
    {
        if (answer is not null && Host.Input.GetKeyDown(KeyCode.Escape)) OnClickCancel();
    }

    public void OnClickOpen()
    {
        string path = pathField.Exists() ? pathField.Text.Trim() : "";
        if (path.Length == 0) return;
        Finish(path);
    }

    public void OnClickCancel() => Finish(null);

    private void Finish(string? path)
    {
        var callback = answer;
        answer = null;
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
        callback?.Invoke(path);
    }

    protected override void OnDestroy()
    {
        // A window closed some other way answers "cancelled" once.
        var callback = answer;
        answer = null;
        callback?.Invoke(null);
    }
}
