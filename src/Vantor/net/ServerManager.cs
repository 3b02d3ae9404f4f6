using Engine;
using Engine.Ui;

namespace Vantor;

public partial class ServerManager : Singleton<ServerManager>
{
    public const string ObjectName = "ManagerServer";

    /// <summary>The one REST client; its object "ManagerServer" is made on first use and kept across scenes.</summary>
    public static ServerManager instance
    {
        get
        {
            var found = SINGLETON;
            if (found.Exists()) return found;
            var obj = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<ServerManager>();
        }
    }

    /// <summary>The picture a failed picture request answers; the mode choice sets it.</summary>
    public static Sprite? spriteTest { get => spriteTestSlot.Value; set => spriteTestSlot.Value = value; }
    private static readonly HostLocal<Sprite?> spriteTestSlot = new();
}
