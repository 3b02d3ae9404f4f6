using Engine;
using Vantor;

/// <summary>
/// The offline save of the current map as the mode screens see it: whether one is kept, and
/// resuming it. The match's save manager is the one kind; start-up says how to make it.
/// </summary>
public abstract class SavedMatchStore : MyDebugableComponent
{
    public const string ObjectName = "ManagerSave";

    /// <summary>Adds the store to an object; set at start-up.</summary>
    public static Func<SceneObject, SavedMatchStore> AddTo { get; set; } = _ => throw new InvalidOperationException("no save store joined");

    /// <summary>The save store; made with its object when none exists.</summary>
    public static SavedMatchStore instance
    {
        get
        {
            var found = SceneObject.FindFirstObjectByType<SavedMatchStore>();
            if (found.Exists()) return found;
            var obj = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(obj);
            return AddTo(obj);
        }
    }

    /// <summary>The local store holds a save of the current map.</summary>
    public abstract bool HasSave { get; }

    /// <summary>Resumes the current map's save; false, with the player told and the save kept, when it cannot be.</summary>
    public abstract bool DecodeSave();
}
