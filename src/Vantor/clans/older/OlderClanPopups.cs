/*
 * Backs three clan popups: founding a clan, picking its shield and asking to join one.
 * PopupCreateClan opens PopupClanAvatar and hands it a callback; the chosen id travels through
 * Globals.playerClan.IdEscudo, which the create request reads later. PopupEnterClan must be given
 * a clan by Configure before its button can send, and it notes a sent request in the resolver's
 * list so that a repeat is caught there. Server replies and awaited calls can outlive a popup, so
 * the code tests this.Exists() after them before it closes anything.
 */
using Engine;
using Engine.Ui;
using Vantor;
using static Vantor.Texts;

/// <summary>The creation of an older clan: name, tag and shield, checked here, then sent.</summary>
public class PopupCreateClan : MyDebugableComponent
{
    public const string PickerName = "PopupClanAvatar";
    public const string DefaultShield = "Clan00.png";
    public const string TitleError = "ERRO";
    public const string TitleWarning = "ATENÇÃO";
    public const string NameEmpty = "O nome do clã não pode ser vazio";
    public const string NameOffensive = "Não é permitido utilizar linguagem ofensiva no nome do clã";
    public const string TagEmpty = "A tag do clã não pode ser vazio";
    public const string TagOffensive = "Não é permitido utilizar linguagem ofensiva na tag do clã";

    public InputField? inputClanName, inputClanTag;
    public Image? clanPicture;

    protected override void Start()
    {
        base.Start();
        var clan = Globals.playerClan;
        // An id of -1, like a missing clan, shows the default picture; any other id is turned into
        // a picture name by Cla.ShieldPicture.
        OlderClanUi.LoadPicture(clanPicture, clan is null || clan.IdEscudo == -1 ? DefaultShield : Cla.ShieldPicture(clan.IdEscudo));
    }

    public void OnClickEditPicture()
    {
        Quarnel.Audio.PlayClick();
        var picker = PopupManager.instance.OpenPopup(PickerName, true).GetComponent<PopupClanAvatar>();
        // Runs when the picker confirms a changed choice. The id is stored in Globals.playerClan,
        // where OnClickCreate reads it, and the callback closes the picker because OnClickConfirm
        // leaves that to it.
        picker?.Configure(cell =>
        {
            Globals.playerClan.IdEscudo = cell.avatarId;
            if (clanPicture.Exists() && cell.imageAvatar.Exists()) clanPicture.Sprite = cell.imageAvatar.Sprite;
            PopupManager.instance.ClosePopup(false);
        });
    }

    /// <summary>The first failed check's title and message; null when the texts may go.</summary>
    public static (string Title, string Message)? Check(string name, string tag)
    {
        // The order decides which message the player sees: name before tag, and empty before
        // offensive. With both fields blank only the name error is returned.
        if (name.Length == 0) return (TitleError, NameEmpty);
        if (Quarnel.Profanity.Check(name)) return (TitleWarning, NameOffensive);
        if (tag.Length == 0) return (TitleError, TagEmpty);
        if (Quarnel.Profanity.Check(tag)) return (TitleWarning, TagOffensive);
        return null;
    }

    public void OnClickCreate()
    {
        Quarnel.Audio.PlayClick();
        // A missing field counts as empty text, so Check stops the request with a message.
        string name = inputClanName.Exists() ? inputClanName.Text : "";
        string tag = inputClanTag.Exists() ? inputClanTag.Text : "";
        if (Check(name, tag) is { } failed)
        {
            OlderClanUi.Message(failed.Title, failed.Message);
            return;
        }
        ServerManager.instance.CreateClan(new Cla { Nome = name, Tag = tag, IdEscudo = Globals.playerClan.IdEscudo }, reply =>
        {
            var read = OlderClanUi.Read(reply);
            // A success that names no clan is no success the client can use.
            int code = read is null ? 1 : read.Code != 0 ? read.Code : read.Clans is { Count: > 0 } ? 0 : 1;
            // Zero is reached only when the reply was read, its Code is 0 and it holds a clan, so
            // Clans![0] below has an entry to take. An unreadable reply, or Code 0 with an empty
            // list, gives 1; another Code passes through unchanged.
            if (code != 0)
            {
                ScreenClan.ShowErrorCode(code);
                return;
            }
            OlderClanUi.Joined(read!.Clans![0]);
            SceneObject.FindFirstObjectByType<ScreenClan>()?.UpdateButton();
            // The player may have closed this popup while the reply was on its way. ClosePopup is
            // not told which popup to close, so calling it then could hit another one.
            if (this.Exists()) PopupManager.instance.ClosePopup(false);
        });
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}

/// <summary>The 30 shields as cells; the one chosen goes to the opener's callback.</summary>
public class PopupClanAvatar : MyDebugableComponent
{
    public Transform? content;
    public SceneObject? templateClanAvatar;
    public List<AvatarLoader> avatarLoaders = new();
    /// <summary>
    /// Cell index of the shield the player had when the picker opened, or -1 if no cell matched.
    /// OnClickConfirm compares it with the selected index to tell whether anything changed.
    /// </summary>
    public int indexAvatarInitial = -1;
    public int indexAvatarSelected;
    public Action<AvatarLoader>? callback;

    public void Configure(Action<AvatarLoader> callback) => this.callback = callback;

    /// <summary>The shield list: ids 0 to 29 with their picture names.</summary>
    public static List<VantorAvatar> Shields() =>
        Enumerable.Range(0, ClanShields.Count).Select(i => new VantorAvatar { IdAvatar = i, TxAvatar = ClanShields.NameOf(i) + ".png" }).ToList();

    protected override void Awake()
    {
        base.Awake();
        var list = Shields();
        // Published before the guard, so the shared list is filled even when there is no content
        // or template to draw with.
        Globals.gameClanAvatars = list;
        if (!content.Exists() || !templateClanAvatar.Exists()) return;
        for (int i = 0; i < list.Count; i++)
        {
            var cell = SceneObject.Instantiate(templateClanAvatar, content).GetComponent<AvatarLoader>();
            if (cell is null) continue;
            // The template cell is kept inactive, so each copy has to be switched on.
            cell.SceneObject.SetActive(true);
            cell.Configure(i, list[i].IdAvatar, list[i].TxAvatar, SelectAvatar);
            avatarLoaders.Add(cell);
            if (list[i].IdAvatar == Globals.playerClan.IdEscudo)
            {
                cell.SelectAvatar();
                indexAvatarInitial = indexAvatarSelected = i;
            }
        }
    }

    public void SelectAvatar(int index, int id, Sprite? picture)
    {
        // The old cell is unmarked first, so clicking the cell already selected leaves it marked.
        if (indexAvatarSelected >= 0 && indexAvatarSelected < avatarLoaders.Count) avatarLoaders[indexAvatarSelected].DeselectAvatar();
        if (index < 0 || index >= avatarLoaders.Count) return;
        avatarLoaders[index].SelectAvatar();
        indexAvatarSelected = index;
    }

    public void OnClickConfirm()
    {
        Quarnel.Audio.PlayClick();
        // An unchanged choice, or one out of range, just closes the picker. Opening on cell 4 and
        // confirming 4 never reaches the callback; moving to 7 does, and closing is then up to the
        // callback.
        if (indexAvatarSelected == indexAvatarInitial || indexAvatarSelected < 0 || indexAvatarSelected >= avatarLoaders.Count)
        {
            PopupManager.instance.ClosePopup(false);
            return;
        }
        callback?.Invoke(avatarLoaders[indexAvatarSelected]);
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}

/// <summary>A found clan and the button that asks the clan service to let the player in.</summary>
public class PopupEnterClan : MyDebugableComponent
{
    [TextKey]
    public static class Keys
    {
        public const string SentTitle = "UniversalError.Title.5";
        public const string SentText = "UniversalError.Text.14";
    }

    public const int NoClanCode = 9;

    public Cla? clan;
    public Image? clanPicture;
    public Text? textClanName, textClanTag, textMembersAmount;

    /// <summary>The request last sent; for whoever waits on it.</summary>
    public Task? Sending { get; private set; }

    public void Configure(Cla clan)
    {
        this.clan = clan;
        OlderClanUi.LoadShield(clanPicture, clan.IdEscudo);
        if (textClanName.Exists()) textClanName.Value = clan.Nome;
        if (textClanTag.Exists()) textClanTag.Value = clan.Tag;
        if (textMembersAmount.Exists()) textMembersAmount.Value = OlderClanUi.Counter(clan.MembersAmount);
    }

    public void OnClickSendRequest()
    {
        Quarnel.Audio.PlayClick();
        Sending = SendRequest();
    }

    private async Task SendRequest()
    {
        if (clan is null) return;
        if (Globals.playerClanPendent is not null)
        {
            PopupManager.instance.ClosePopup(false);
            return;
        }
        string? serviceId = clan.Id_Clan;
        if (string.IsNullOrEmpty(serviceId))
        {
            PopupManager.instance.ClosePopup(false);
            ScreenClan.ShowErrorCode(NoClanCode);
            return;
        }
        var resolver = ClanBridge.Resolver as OldClanResolver;
        // Not loaded yet: one silent forced read; a failed one counts as empty.
        var cache = resolver?.ClanRequestsResponse ?? await ClanService.GetUserClanRequests(ForceRefresh: true, ShowProgress: false, Silent: true) ?? [];
        // The popup may have been closed during the read, so stop before closing or reporting
        // anything on its behalf.
        if (!this.Exists()) return;
        if (cache.Any(r => r.ClanId == serviceId))
        {
            PopupManager.instance.ClosePopup(false);
            ScreenClan.ShowErrorCode(ScreenClan.ERROR_JA_ENVIOU_CONVITE);
            return;
        }
        bool sent = await ClanService.RequestsMembership(ZoltTypes.ClanRequestType.Request, new BaseClanDTO { Id = serviceId }, Globals.playerId, false);
        if (!this.Exists()) return;
        if (!sent)
        {
            PopupManager.instance.ClosePopup(false);
            return;
        }
        var entry = new ClanRequestDTO { ClanId = serviceId, Type = ZoltTypes.ClanRequestType.Request, Status = ZoltTypes.ClanRequestStatus.Pending };
        if (resolver is not null)
        {
            // With the new request in the resolver's list, a second press finds its ClanId in the
            // check above, closes the popup and shows ERROR_JA_ENVIOU_CONVITE without another
            // send.
            resolver.ClanRequestsResponse ??= new List<ClanRequestDTO>();
            resolver.ClanRequestsResponse.Add(entry);
        }
        OlderClanUi.Message(T(Keys.SentTitle), T(Keys.SentText));
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}
