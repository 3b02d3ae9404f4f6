using System.Collections;
using Engine;

namespace Vantor;

/// <summary>
/// One running game per data folder. The local store and the saves are whole files kept in
/// memory and written over at each change, so a second game on the same folder would write
/// its own copy over what the first one saved. The first game holds a lock file for its life;
/// a second one only says that the game is already open, writes nothing and closes on OK.
/// </summary>
public sealed class InstanceLock : IFrameSystem, IDisposable
{
    public const string FileName = "instance.lock";
    public const string SceneName = "AlreadyOpen";
    public const string TitleKey = "AlreadyOpen.Title";
    public const string TextKey = "AlreadyOpen.Text";

    private static InstanceLock? held { get => heldSlot.Value; set => heldSlot.Value = value; }
    private static readonly HostLocal<InstanceLock?> heldSlot = new();

    private readonly FileStream? file;

    private InstanceLock(FileStream? file) => this.file = file;

    /// <summary>Takes the host's data folder for the host's life; false when another running game holds it.</summary>
    public static bool Take(EngineHost host)
    {
        if (held is not null) return true;
        string folder = host.Folders.PersistentDataPath;
        FileStream? file;
        try
        {
            Directory.CreateDirectory(folder);
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        // Held by another running game: a sharing violation on Windows, a plain IOException elsewhere.
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33 || e.GetType() == typeof(IOException))
        {
            return false;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            // A folder the game cannot write: the store reports its own failures; nothing to guard.
            file = null;
        }
        var taken = new InstanceLock(file);
        held = taken;
        host.AddSystem(FramePhase.EndOfFrame, taken);
        return true;
    }

    /// <summary>The second game's only scene: the message, whose OK closes the game.</summary>
    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, _ =>
    {
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        new SceneObject("AlreadyOpen").AddComponent<AlreadyOpenMessage>();
    });

    public void Tick(EngineHost host) { }

    public void Dispose()
    {
        file?.Dispose();
        if (ReferenceEquals(held, this)) held = null;
    }

    private sealed class AlreadyOpenMessage : MyDebugableComponent
    {
        protected override void Start() => StartRoutine(Show());

        // The texts are loaded in the language manager's first frame.
        private IEnumerator Show()
        {
            yield return null;
            var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true)?.GetComponent<PopupMessage>();
            popup?.Configure(LanguageManager.TextById(TitleKey), LanguageManager.TextById(TextKey), Application.Quit);
        }
    }
}
