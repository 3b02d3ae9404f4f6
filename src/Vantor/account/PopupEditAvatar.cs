/*
 * Lets the player pick an avatar from cells already in the popup and sends the choice when it is
 * confirmed. Start pairs avatarLoaders with Globals.gameAvatars by index and hands SelectAvatar to
 * the filled cells as their callback; that method moves the mark and indexAvatarSelected.
 * OnClickConfirm compares this with indexAvatarInitial, asks ServerManager, and writes the
 * player's globals after a successful reply.
 */
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The older avatar editor: cells placed with the popup, a choice confirmed by its button.</summary>
public class PopupEditAvatar : MyDebugableComponent
{
    public const string PopupName = "PopupEditAvatar";

    public List<AvatarLoader> avatarLoaders = new();
    public int indexAvatarInitial = -1;
    public int indexAvatarSelected = -1;

    protected override void Start()
    {
        if (Globals.playerAvatarId == 0) Globals.playerAvatarId = 101;
        var avatars = Globals.gameAvatars;
        for (int i = 0; i < avatarLoaders.Count && i < avatars.Count; i++)
        {
            var cell = avatarLoaders[i];
            if (!cell.Exists()) continue;
            cell.Configure(i, avatars[i].IdAvatar, avatars[i].TxAvatar, SelectAvatar);
            if (avatars[i].IdAvatar == Globals.playerAvatarId)
            {
                cell.SelectAvatar();
                // Both start equal, so confirming without a new choice counts as no change; they
                // stay -1 when the player's avatar has no cell here.
                indexAvatarInitial = indexAvatarSelected = i;
            }
        }
        // Cells the catalogue does not fill stay out of sight.
        for (int i = avatars.Count; i < avatarLoaders.Count; i++)
            if (avatarLoaders[i].Exists()) avatarLoaders[i].SceneObject.SetActive(false);
    }

    public void SelectAvatar(int index, int avatarId, Sprite? sprite)
    {
        foreach (var c in avatarLoaders) if (c.Exists()) c.DeselectAvatar();
        if (index >= 0 && index < avatarLoaders.Count && avatarLoaders[index].Exists()) avatarLoaders[index].SelectAvatar();
        indexAvatarSelected = index;
    }

    public void OnClickConfirm()
    {
        Quarnel.Audio.PlayClick();
        if (indexAvatarSelected == indexAvatarInitial || indexAvatarSelected < 0 || indexAvatarSelected >= avatarLoaders.Count)
        {
            PopupManager.instance.ClosePopup(false);
            return;
        }
        int index = indexAvatarSelected;
        var cell = avatarLoaders[index];
        // An index past the catalogue falls back to the address the cell holds.
        string url = index < Globals.gameAvatars.Count ? Globals.gameAvatars[index].TxAvatar ?? "" : cell.avatarUrl;
        ServerManager.instance.ChangeAvatar(Globals.playerId, cell.avatarId, url, reply =>
        {
            // Anything but a reply with Sucesso true leaves the globals and the open popup as they
            // were.
            if (WebJson.TryDeserialize<Usuario.UsuarioChangeAvatar>(reply, out _) is not { Sucesso: true }) return;
            Globals.playerAvatarId = cell.avatarId;
            Globals.playerAvatarSprite = cell.imageAvatar.Exists() ? cell.imageAvatar.Sprite : null;
            Globals.playerAvatarUrl = url;
            SFS.Vantor?.SetAvatar(url);
            // The popup may have gone while the request ran; the globals above are updated even
            // then.
            if (this.Exists()) PopupManager.instance.ClosePopup(false);
        });
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}
