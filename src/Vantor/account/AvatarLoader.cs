using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>One selectable picture cell of a grid: it loads its picture by name or address and reports its clicks.</summary>
public class AvatarLoader : MyDebugableComponent
{
    public Image? imageAvatar;
    public SceneObject? check;
    public int avatarId;
    public int avatarIndex;
    public Action<int, int, Sprite?>? callback;
    public string avatarUrl = "";

    /// <summary>Stores the cell's place, id, picture and callback, and asks the picture loader for the picture.</summary>
    public void Configure(int index, int id, string? url, Action<int, int, Sprite?>? callback)
    {
        avatarIndex = index;
        avatarId = id;
        avatarUrl = url ?? "";
        this.callback = callback;
        Load();
    }

    /// <summary>A new picture for the cell.</summary>
    public void UpdateAvatar(string? url)
    {
        avatarUrl = url ?? "";
        Load();
    }

    private void Load()
    {
        var loader = ServerManager.instance;
        if (!loader.Exists()) return;
        string asked = avatarUrl;
        loader.GetAvatarSprite(asked, sprite =>
        {
            if (!imageAvatar.Exists())
            {
                Debug.LogWarning(asked + " - imagem destruida antes de ser carregada!");
                return;
            }
            // A newer picture asked for meanwhile wins.
            if (asked == avatarUrl) imageAvatar.Sprite = sprite;
        });
    }

    public void SelectAvatar()
    {
        if (check.Exists()) check.SetActive(true);
    }

    public void DeselectAvatar()
    {
        if (check.Exists()) check.SetActive(false);
    }

    public bool IsSelected => check.Exists() && check.ActiveSelf;

    public void OnClickAvatar() => callback?.Invoke(avatarIndex, avatarId, imageAvatar.Exists() ? imageAvatar.Sprite : null);
}
