/*
 * Builds the avatar, frame and sound choices and applies a pick at once, without a confirm step.
 * Start runs Build as a routine, which adds the frame and sound buttons first and then the avatar
 * cells one by one. A cell click goes through SelectAvatar to the web API and OnAvatarChanged; a
 * picked picture goes through OnPicked and OnUploaded. Both paths end in Choose, the player's
 * globals and SFS.Vantor. The cells share avatarLoaders, where indexAvatarSelected and
 * customAvatarIndex are positions, with -1 for none.
 */
using System.Collections;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The avatar editor: the catalogue's avatars and an uploaded picture, the frames and the
/// battle sounds of the cosmetic catalogue. A chosen avatar goes to the web API and the game
/// server; frames and sounds change only the applied text and the user variables.
/// </summary>
public class PopupNewEditAvatar : MyDebugableComponent
{
    public const string PopupName = "PopupNewEditAvatar";
    /// <summary>Catalogue cells; after them only id-3 entries that follow at once get one.</summary>
    public const int MaxAvatarCells = 30;
    public const int UploadedAvatarId = 3;
    public const int PickSize = 512;
    public const string PickTitle = "Selecione uma imagem";
    public const string PickType = "image/png";
    public const string RefusedTitle = "ERRO";
    public const string RefusedMessage = "Houve um erro na hora de atualizar o seu avatar no servidor. Por favor, verifique sua conexão com a internet e tente novamente mais tarde";
    public const string FailedTitleKey = "UniversalError.Title.1";
    public const string FailedTextKey = "UniversalError.Text.8";

    public SceneObject? templateAvatarEdit;
    public ScrollRect? avatarsView;
    public Transform? contentAvatars;
    public ScrollRect? framesView;
    public Transform? contentFrames;
    public ScrollRect? soundsView;
    public Transform? contentSounds;
    public Image? imageCurrentAvatar;
    public Transform? avatarBorder;
    public SceneObject? buttonTemplate;
    /// <summary>The three view tabs and their two looks; the shown view's tab is marked.</summary>
    public List<Image> tabImages = new();
    public Sprite? tabSprite, tabSelectedSprite;

    public List<AvatarLoader> avatarLoaders = new();
    public int indexAvatarSelected = -1;
    public int customAvatarIndex = -1;
    /// <summary>
    /// Gates the marking of the player's current avatar during Build; clicks and uploads do not
    /// look at it.
    /// </summary>
    public bool changeAvatar = true;
    public int totalOfAvatars;
    /// <summary>
    /// The last picked picture, kept after its PNG bytes have been handed to the upload.
    /// </summary>
    public Texture2D? texture;

    /// <summary>The build routine has placed every cell it will.</summary>
    public bool Built { get; private set; }

    protected override void Start() => StartRoutine(Build());

    private IEnumerator Build()
    {
        var catalogue = InventoryManager.instance;
        if (catalogue is not null)
        {
            // Null and invisible entries get no button, and without contentFrames the frames are
            // left out altogether.
            foreach (var frame in catalogue.avatarFrameList)
                if (frame is { isVisible: true } f && contentFrames.Exists()) AddButton(contentFrames, f.sprite, f.Name, "Frame" + f.id, new FrameChoice(this, f.id).Click);
            foreach (var sound in catalogue.battleSoundList)
                if (sound is { isVisible: true } s && contentSounds.Exists()) AddButton(contentSounds, s.sprite, s.Name, "Sound" + s.id, new SoundChoice(this, s.id).Click);
        }
        // Re-applies what the inventory text already names: this draws the frame on the border,
        // and it also sends the frame and sound ids to SFS.Vantor each time the popup is built.
        ApplyFrame(InventoryManager.ApplyedFrameInInventory(Globals.appliedInventory));
        ApplyBattlesound(InventoryManager.AppliededBattlesoundInInventory(Globals.appliedInventory));
        SceneObject.Name = PopupName;
        if (Globals.playerAvatarId == 0) Globals.playerAvatarId = 100;

        var avatars = Globals.gameAvatars;
        for (int i = 0; i < avatars.Count; i++)
        {
            var entry = avatars[i];
            // With 30 cells placed, an id-3 entry at position 31 still gets a cell, but the first
            // entry with another id ends the loop, even if an id-3 entry comes later.
            if (totalOfAvatars >= MaxAvatarCells && entry.IdAvatar != UploadedAvatarId) break;
            var cell = NewCell();
            // One cell is made per frame, which spreads the work; until Built is true,
            // avatarLoaders may hold just part of the catalogue.
            yield return new WaitForEndOfFrame();
            // Ends the loop instead of skipping the entry, since a skipped entry would shift the
            // later cells' places in avatarLoaders away from their index i.
            if (cell is null) break;
            totalOfAvatars++;
            cell.Configure(i, entry.IdAvatar, entry.TxAvatar, SelectAvatar);
            if (changeAvatar && Globals.playerAvatarId == entry.IdAvatar)
            {
                cell.SelectAvatar();
                indexAvatarSelected = i;
                LoadCurrent(entry.TxAvatar);
            }
            if (entry.IdAvatar == UploadedAvatarId)
            {
                customAvatarIndex = i;
                // Moves the uploaded picture to the second place on screen; its place in
                // avatarLoaders stays i, so list order and screen order differ.
                cell.SceneObject.Transform.SetSiblingIndex(1);
            }
            avatarLoaders.Add(cell);
        }
        // Also reached after an early break, so true means that building has ended, not that the
        // whole catalogue has cells.
        Built = true;
    }

    /// <summary>
    /// Gives null when the template or its container is missing, or when the template carries no
    /// AvatarLoader; callers stop there.
    /// </summary>
    private AvatarLoader? NewCell()
    {
        if (!templateAvatarEdit.Exists() || !contentAvatars.Exists()) return null;
        var o = SceneObject.Instantiate(templateAvatarEdit, contentAvatars);
        o.SetActive(true);
        return o.GetComponent<AvatarLoader>();
    }

    private void LoadCurrent(string? url)
    {
        var loader = ServerManager.instance;
        if (!loader.Exists()) return;
        loader.GetAvatarSprite(url ?? "", sprite =>
        {
            // The sprite may arrive after the popup has closed, so the image is checked here and
            // not before the request.
            if (imageCurrentAvatar.Exists()) imageCurrentAvatar.Sprite = sprite;
        });
    }

    private void AddButton(Transform parent, Sprite? sprite, string caption, string name, Action click)
    {
        if (!buttonTemplate.Exists()) return;
        var o = SceneObject.Instantiate(buttonTemplate, parent);
        o.Name = name;
        o.SetActive(true);
        // The template's "Picture" and "Caption" children are optional; a missing one is passed
        // over and the button still works.
        if (o.Transform.Find("Picture")?.SceneObject.GetComponent<Image>() is { } picture) picture.Sprite = sprite;
        if (o.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } label) label.Value = caption;
        o.GetComponent<Button>()?.OnClick.AddListener(click);
    }

    // The frame and sound buttons' callbacks, one object per button.
    private sealed class FrameChoice(PopupNewEditAvatar popup, int id)
    {
        /// <summary>
        /// Holding the id in an object of its own lets a button keep its choice after Build's loop
        /// has moved on.
        /// </summary>
        public void Click() => popup.FrameButton(id);
    }

    private sealed class SoundChoice(PopupNewEditAvatar popup, int id)
    {
        public void Click() => popup.SoundButton(id);
    }

    /// <summary>Shows one of the views: 1 avatars, 2 frames, 3 sounds; another number hides all three.</summary>
    public void ShowView(int view)
    {
        if (avatarsView.Exists()) avatarsView.SceneObject.SetActive(view == 1);
        if (framesView.Exists()) framesView.SceneObject.SetActive(view == 2);
        if (soundsView.Exists()) soundsView.SceneObject.SetActive(view == 3);
        // Tabs count from 0 and views from 1: view 2 marks tabImages[1] and gives the others the
        // plain look.
        for (int i = 0; i < tabImages.Count; i++)
            if (tabImages[i].Exists()) tabImages[i].Sprite = i + 1 == view ? tabSelectedSprite : tabSprite;
    }

    public void ShowAvatars() => ShowView(1);
    public void ShowFrames() => ShowView(2);
    public void ShowSounds() => ShowView(3);

    /// <summary>An avatar cell was chosen: the web API is asked, and only its "Sucesso" changes anything.</summary>
    public void SelectAvatar(int index, int avatarId, Sprite? sprite)
    {
        if (index < 0 || index >= avatarLoaders.Count) return;
        var cell = avatarLoaders[index];
        // The mark is not moved yet: it changes in OnAvatarChanged, so a refused choice leaves the
        // old avatar marked.
        ServerManager.instance.ChangeAvatar(Globals.playerId, cell.avatarId, cell.avatarUrl, reply => OnAvatarChanged(reply, index, sprite));
    }

    private void OnAvatarChanged(string? reply, int index, Sprite? sprite)
    {
        // No reply at all shows the translated general error, while a reply without success shows
        // the fixed refusal text.
        if (reply is null)
        {
            Message(LanguageManager.TextById(FailedTitleKey), LanguageManager.TextById(FailedTextKey));
            return;
        }
        var answer = WebJson.TryDeserialize<Usuario.UsuarioChangeAvatar>(reply, out _);
        if (answer is not { Sucesso: true })
        {
            Message(RefusedTitle, RefusedMessage);
            return;
        }
        if (!this.Exists() || index >= avatarLoaders.Count) return;
        var cell = avatarLoaders[index];
        Choose(index);
        if (imageCurrentAvatar.Exists()) imageCurrentAvatar.Sprite = sprite;
        Globals.playerAvatarId = cell.avatarId;
        Globals.playerAvatarUrl = cell.avatarUrl;
        // Prefers the picture the cell is showing; the sprite passed with the click stands in when
        // the cell has no image.
        Globals.playerAvatarSprite = cell.imageAvatar.Exists() ? cell.imageAvatar.Sprite : sprite;
        SFS.Vantor?.SetAvatar(cell.avatarUrl);
    }

    private void Choose(int index)
    {
        // Clearing all marks first leaves one cell marked at most. An index outside the list marks
        // none but is still stored.
        foreach (var c in avatarLoaders) if (c.Exists()) c.DeselectAvatar();
        if (index >= 0 && index < avatarLoaders.Count && avatarLoaders[index].Exists()) avatarLoaders[index].SelectAvatar();
        indexAvatarSelected = index;
    }

    private static void Message(string? title, string? message)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(title, message, () => PopupManager.instance.ClosePopup(false));
    }

    public void FrameButton(int id)
    {
        Quarnel.Audio.PlayClick();
        ApplyFrame(id);
    }

    public void SoundButton(int id)
    {
        // The preview plays on the effects channel at volume 1 and pitch 1.
        Quarnel.Audio.Play(InventoryManager.instance?.GetBattleSoundAudioClipById(id), 1f, 1f);
        ApplyBattlesound(id);
    }

    public void ApplyFrame(int id)
    {
        if (avatarBorder.Exists())
        {
            // Runs from the last child down, so a removal cannot shift the children still to be
            // visited.
            for (int i = avatarBorder.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(avatarBorder.GetChild(i).SceneObject);
            if (InventoryManager.instance?.GetAvatarFrameTemplateById(id) is { } template && template.Exists())
                SceneObject.Instantiate(template, avatarBorder);
        }
        // Runs even when the id has no template: the border is then left empty, but the id is
        // still stored and sent.
        Globals.appliedInventory = InventoryManager.ApplyFrameInInventory(id, Globals.appliedInventory);
        SFS.Vantor?.SetFrameId(id);
    }

    public void ApplyBattlesound(int id)
    {
        Globals.appliedInventory = InventoryManager.ApplyBattlesoundInInventory(id, Globals.appliedInventory);
        SFS.Vantor?.SetBattleSoundId(id);
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }

    // Escape closes the editor like its close button, while nothing is open over it.
    protected override void Update()
    {
        // Without the IsTop test, one key press meant for a popup lying over the editor would
        // close the editor too.
        if (!Host.Input.GetKeyDown(KeyCode.Escape) || !PopupManager.IsTop(SceneObject)) return;
        // Marks the key press as used before closing; being a frame number, the mark fits this
        // frame alone.
        PopupManager.EscapeTakenFrame = Time.FrameCount;
        OnClickClose();
    }

    // ---------- Upload ----------

    /// <summary>The upload button: a picture from the picker, checked, made PNG of at most 512 px, sent up and chosen.</summary>
    public void OnClickChoosePicture()
    {
        Quarnel.Audio.PlayClick();
        // The returned permission is just logged; the picture itself comes through the callback.
        var permission = PicturePicker.Current.GetImageFromGallery(path => OnPicked(path), PickTitle, PickType);
        log("picture picker permission: " + permission);
    }

    private void OnPicked(string? path)
    {
        // A cancelled pick arrives as null and ends quietly.
        if (string.IsNullOrEmpty(path)) return;
        var loaded = PictureFiles.Load(path, PickSize, out var problem);
        if (loaded is null)
        {
            log("the picked picture is not used: " + problem);
            return;
        }
        texture = loaded;
        byte[] png = PictureFiles.EncodePng(loaded);
        ServerManager.instance.SendImageToServer(png, reply => OnUploaded(reply));
    }

    private void OnUploaded(string? reply)
    {
        // Strips blanks and then quotes from the unwrapped reply, so "abc" in quotes becomes plain
        // abc; an empty result counts as a failed upload.
        string? address = reply is null ? null : WebJson.Unwrap(reply)?.Trim().Trim('"');
        if (string.IsNullOrEmpty(address))
        {
            log("the picture upload failed");
            return;
        }
        // The picture is fetched back before anything is changed, so an address that gives no
        // sprite leaves the current avatar in place.
        ServerManager.instance.GetAvatarSprite(address, sprite =>
        {
            if (sprite is null)
            {
                Debug.LogWarning("the uploaded picture could not be fetched: " + address);
                return;
            }
            if (!this.Exists()) return;
            // No uploaded-picture cell exists yet, so one is added at the end. Its index is the
            // count before adding: with 12 cells it gets index 12, which is also its place in the
            // list.
            if (customAvatarIndex == -1)
            {
                var cell = NewCell();
                if (cell is null) return;
                cell.Configure(avatarLoaders.Count, UploadedAvatarId, address, SelectAvatar);
                cell.SceneObject.Transform.SetSiblingIndex(1);
                avatarLoaders.Add(cell);
                customAvatarIndex = avatarLoaders.Count - 1;
            }
            else avatarLoaders[customAvatarIndex].UpdateAvatar(address);
            // Chosen directly, without the ChangeAvatar request that a cell click makes.
            Choose(customAvatarIndex);
            if (imageCurrentAvatar.Exists()) imageCurrentAvatar.Sprite = sprite;
            Globals.playerAvatarSprite = sprite;
            Globals.playerAvatarId = UploadedAvatarId;
            Globals.playerAvatarUrl = address;
            SFS.Vantor?.SetAvatar(address);
            // Keeps the catalogue in step, so the next Build finds the new address; an entry is
            // added when none has the uploaded id.
            bool found = false;
            foreach (var entry in Globals.gameAvatars)
            {
                if (entry.IdAvatar != UploadedAvatarId) continue;
                entry.TxAvatar = address;
                found = true;
            }
            if (!found) Globals.gameAvatars.Add(new VantorAvatar { IdAvatar = UploadedAvatarId, TxAvatar = address });
        });
    }
}
