/*
 * Runs the older clan screen from its opening request to the popups it leads to. Start asks the
 * server for the player's member status, and the reply may open an invitation prompt before the
 * create or my-clan button is chosen. Accepting, refusing, withdrawing and searching each send a
 * request whose callback reads the reply through OlderClanUi and passes failures to ShowErrorCode.
 * The state shared between these steps lives in Globals: playerClan is the joined clan,
 * playerClanPendent the open invitation or request. Search results become ItemClan rows, and a
 * click on one opens the enter popup for its clan.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;
using static Vantor.Texts;

/// <summary>
/// The older clan screen: on opening it asks whether an invitation waits and offers it; it
/// shows the create-clan or the my-clan button and searches clans by name. Its
/// <see cref="ShowErrorCode"/> gives every older clan popup its fixed messages.
/// </summary>
public class ScreenClan : MyDebugableComponent
{
    public const string ResourceName = "ScreenClan";
    public const string ItemTemplate = "ItemClan";
    public const string PopupCreate = "PopupCreateClan";
    public const string PopupEdit = "PopupEditClan";
    public const string PopupEnter = "PopupEnterClan";
    /// <summary>
    /// The same number as the last key of ErrorTexts, which holds the text for an invitation
    /// already sent.
    /// </summary>
    public const int ERROR_JA_ENVIOU_CONVITE = 17;
    public const int MinSearchLength = 3;
    public const string ErrorTitle = "ERRO";
    public const string SearchTooShort = "Digite pelo menos 3 caracteres";
    public const string InternalError = "Erro interno no servidor. Por favor, tente novamente mais tarde";

    [TextKey]
    public static class Keys
    {
        public const string InviteTitle = "UniversalError.Title.6";
        public const string InviteText = "UniversalError.Text.15";
        public const string InviteTextEnd = "UniversalError.Text.16";
        public const string WithdrawTitle = "UniversalError.Title.1";
        public const string WithdrawText = "UniversalError.Text.12";
        public const string WithdrawTextEnd = "UniversalError.Text.13";
    }

    /// <summary>
    /// Codes without an entry, such as 1, 2 or 13, fall back to InternalError in ErrorText, so a
    /// new server code needs a line here to get its own message.
    /// </summary>
    private static readonly Dictionary<int, string> ErrorTexts = new()
    {
        [3] = "O nome do clã já está sendo usado",
        [4] = "A tag do clã já está sendo usada",
        [5] = "O jogador precisa estar acima do nível 10 pra participar do clã",
        [6] = "O jogador não é moderador e não tem permissão para alterar o clã",
        [7] = "O moderador não pertence ao clã",
        [8] = "O usuário não pertence ao clã",
        [9] = "Não foi possível encontrar o clã",
        [10] = "Não foi possível encontrar o id do jogador",
        [11] = "Não foi possível encontrar o id do jogador",
        [12] = "Não foi possível adicionar o usuário pois ele já faz parte de outro clã",
        [14] = "O clã já está com o número máximo de membros",
        [15] = "O clã já possui o número máximo de moderadores",
        [16] = "O usuário não faz parte do clã",
        [17] = "Ja foi enviado um convite",
    };

    public SceneObject? buttonCreateClan, buttonMyClan;
    public InputField? inputSearch;
    public Transform? contentTransform;

    /// <summary>The text of a reply code; null for 0, which shows nothing.</summary>
    public static string? ErrorText(int code) => code == 0 ? null : ErrorTexts.GetValueOrDefault(code, InternalError);

    /// <summary>Shows a code's text in the message popup under "ERRO"; 0 shows nothing.</summary>
    public static void ShowErrorCode(int code)
    {
        // Code 0 gives null and ends here, so callers may pass a reply's code on without testing
        // it first, as RefuseInvitation does.
        if (ErrorText(code) is not { } text) return;
        OlderClanUi.Message(ErrorTitle, text);
    }

    protected override void Start()
    {
        base.Start();
        // The buttons are settled in OnMemberStatus, so they keep their initial state until this
        // reply arrives.
        ServerManager.instance.CheckMemberStatus(new ClanRequest { IdMember = Globals.playerId }, OnMemberStatus);
    }

    private void OnMemberStatus(string? reply)
    {
        // The player may have left the screen while the request was running; a destroyed screen
        // must not open a prompt.
        if (!this.Exists()) return;
        // No reply: no prompt, the buttons are drawn all the same.
        if (OlderClanUi.Read(reply) is { Code: 1, Clans: [var clan, ..] })
        {
            // In this reply code 1 with at least one clan means an invitation, although CodeOf
            // uses 1 for an error. The first clan is the one offered. It is marked StatusInvited,
            // which keeps OnClickCreateClan from treating it as a request the player could
            // withdraw.
            var waiting = new UsuarioCla { Id = clan.Id, IdEscudo = clan.IdEscudo, Nome = clan.Nome, Tag = clan.Tag, MembersAmount = clan.MembersAmount, IdStatus = UsuarioCla.StatusInvited };
            Globals.playerClanPendent = waiting;
            var popup = OlderClanUi.OpenMessage();
            // The sentence is put together from the opening text, a space, the clan's name and the
            // closing text, so the closing text must bring its own leading space or punctuation.
            popup?.Configure(T(Keys.InviteTitle), T(Keys.InviteText) + " " + clan.Nome + T(Keys.InviteTextEnd),
                () => AcceptInvitation(waiting), () => RefuseInvitation(waiting), false, true);
        }
        UpdateButton();
    }

    private void AcceptInvitation(UsuarioCla waiting)
    {
        // The request uses the invitation captured when the prompt opened, not
        // Globals.playerClanPendent, which may have changed by the time the player answers.
        ServerManager.instance.AnswerClanMember(new ClaMemberApprovalRequest { Id = waiting.Id, IdParticipante = Globals.playerId, IsApproved = true }, reply =>
        {
            // The prompt closes before the result is handled, because ShowErrorCode opens a
            // message popup of the same kind and a later close could take that one away.
            PopupManager.instance.ClosePopup(false);
            int code = OlderClanUi.CodeOf(reply);
            // The reply is read for its code alone, so on 0 the joined clan is built from the
            // fields the invitation already carried.
            if (code != 0) ShowErrorCode(code);
            else OlderClanUi.Joined(new Cla { Id = waiting.Id, IdEscudo = waiting.IdEscudo, Nome = waiting.Nome, Tag = waiting.Tag, MembersAmount = waiting.MembersAmount });
            // The invitation is dropped whether the answer succeeded or failed; with null here,
            // OnClickCreateClan opens the create popup again.
            Globals.playerClanPendent = null;
            // The check stands here and not at the top of the callback because joining must be
            // completed even if the screen has gone meanwhile.
            if (this.Exists()) SceneObject.Destroy(SceneObject);
        });
    }

    private void RefuseInvitation(UsuarioCla waiting)
    {
        // Refusing an invitation removes the player's own id from the clan, the same call that
        // withdraws a join request in OnClickCreateClan.
        ServerManager.instance.KickClanMember(new ClanRequest { IdClan = waiting.Id, IdMember = Globals.playerId }, reply =>
        {
            PopupManager.instance.ClosePopup(false);
            ShowErrorCode(OlderClanUi.CodeOf(reply));
            Globals.playerClanPendent = null;
        });
    }

    /// <summary>The create-clan button without a clan, the my-clan button with one.</summary>
    public void UpdateButton()
    {
        // An Id of -1 stands for no clan, so when both buttons exist exactly one of them is
        // switched on.
        bool none = Globals.playerClan.Id == -1;
        if (buttonCreateClan.Exists()) buttonCreateClan.SetActive(none);
        if (buttonMyClan.Exists()) buttonMyClan.SetActive(!none);
    }

    /// <summary>
    /// The pending entry decides what the click does: none opens the create popup, a request of the
    /// player's own offers to withdraw it, and any other status, such as a waiting invitation, does
    /// nothing.
    /// </summary>
    public void OnClickCreateClan()
    {
        Quarnel.Audio.PlayClick();
        var pending = Globals.playerClanPendent;
        if (pending is null)
        {
            PopupManager.instance.OpenPopup(PopupCreate, true);
            return;
        }
        if (pending.IdStatus != UsuarioCla.StatusRequested) return;
        var popup = OlderClanUi.OpenMessage();
        popup?.Configure(T(Keys.WithdrawTitle), T(Keys.WithdrawText) + " " + pending.Nome + T(Keys.WithdrawTextEnd), () =>
        {
            // This prompt closes before the request is sent, so an error message opened by the
            // reply stays on show.
            PopupManager.instance.ClosePopup(false);
            ServerManager.instance.KickClanMember(new ClanRequest { IdClan = pending.Id, IdMember = Globals.playerId }, reply =>
            {
                int code = OlderClanUi.CodeOf(reply);
                // Another invitation or request may have taken the place of this one while the
                // reply was on its way; comparing references clears the entry that was really
                // withdrawn and spares a newer one.
                if (code != 0) ShowErrorCode(code);
                else if (ReferenceEquals(Globals.playerClanPendent, pending)) Globals.playerClanPendent = null;
            });
        }, () => PopupManager.instance.ClosePopup(false), false, true);
    }

    public void OnClickMyClan()
    {
        Quarnel.Audio.PlayClick();
        var popup = PopupManager.instance.OpenPopup(PopupEdit, true);
        popup.GetComponent<PopupEditClan>()?.Configure();
    }

    public void OnClickSearch()
    {
        Quarnel.Audio.PlayClick();
        // A missing input field counts as empty text and ends in the too-short message.
        string text = inputSearch.Exists() ? inputSearch.Text : "";
        // With a minimum of 3, "ab" is turned away here without a request, while "abc" is sent.
        if (text.Length < MinSearchLength)
        {
            OlderClanUi.Message(ErrorTitle, SearchTooShort);
            return;
        }
        // Old rows go before the request is sent, so they can't be mistaken for the new search's
        // results and a failed search leaves an empty list.
        ClearResults();
        ServerManager.instance.SearchClan(text, reply =>
        {
            if (!this.Exists()) return;
            var found = OlderClanUi.Read(reply);
            if (found is null)
            {
                // Code 1 has no entry in ErrorTexts and so shows the internal error text.
                ShowErrorCode(1);
                return;
            }
            if (found.Code != 0)
            {
                ShowErrorCode(found.Code);
                return;
            }
            var template = Host.Resources.Load<SceneObject>(ItemTemplate);
            // Without a template or a container there is nowhere to show rows, and the search ends
            // without a message.
            if (template is null || !contentTransform.Exists()) return;
            foreach (var clan in found.Clans ?? [])
            {
                var row = SceneObject.Instantiate(template, contentTransform);
                row.SetActive(true);
                row.GetComponent<ItemClan>()?.Configure(clan);
            }
        });
    }

    /// <summary>The result rows on show.</summary>
    public IEnumerable<ItemClan> Results => contentTransform.Exists()
        ? contentTransform.Children.Select(c => c.SceneObject.GetComponent<ItemClan>()).Where(i => i.Exists()).Select(i => i!)
        : [];

    private void ClearResults()
    {
        if (!contentTransform.Exists()) return;
        // Immediate destruction shifts the later children down, so the loop runs from the end:
        // three rows go as 2, 1, 0 and none is skipped.
        for (int i = contentTransform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(contentTransform.GetChild(i).SceneObject);
    }

    public void OnClickBack()
    {
        Quarnel.Audio.PlayClick();
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>One clan of a search or a ranking: shield, name, members, points and, in rankings, its place.</summary>
public class ItemClan : MyDebugableComponent
{
    /// <summary>
    /// Null until Configure has run; OnClickClan needs it to know which clan to open.
    /// </summary>
    public Cla? clan;
    public Image? clanPicture;
    public Text? textClanName, textMembersAmount, textPoints, textLocalRankingClan;
    /// <summary>
    /// Must be set before Configure, which writes the place from it; ScreenClan's search does not
    /// set it.
    /// </summary>
    public int valueRank;

    public void Configure(Cla clan)
    {
        this.clan = clan;
        OlderClanUi.LoadShield(clanPicture, clan.IdEscudo);
        if (textClanName.Exists()) textClanName.Value = clan.Nome;
        if (textMembersAmount.Exists()) textMembersAmount.Value = OlderClanUi.Counter(clan.MembersAmount);
        if (textPoints.Exists()) textPoints.Value = clan.Pontos.ToString(CultureInfo.InvariantCulture) + " PTS";
        if (textLocalRankingClan.Exists()) textLocalRankingClan.Value = Globals.GetOrdinalNumber(valueRank, 'o');
    }

    public void OnClickClan()
    {
        Quarnel.Audio.PlayClick();
        // A row clicked before Configure has no clan to show, so no popup is opened for it.
        if (clan is null) return;
        var popup = PopupManager.instance.OpenPopup(ScreenClan.PopupEnter, true);
        popup.GetComponent<PopupEnterClan>()?.Configure(clan);
    }
}

namespace Vantor
{
    /// <summary>What the older clan screens share: reading replies, the message popup, the shield pictures, the joined clan.</summary>
    public static class OlderClanUi
    {

        /// <summary>A reply as a ClanResponse; null when there was none or it cannot be read.</summary>
        public static ClanResponse? Read(string? reply)
        {
            // Blank text is sorted out before parsing and malformed JSON is caught below, so
            // callers test for null instead of handling exceptions.
            if (string.IsNullOrWhiteSpace(reply)) return null;
            try { return WebJson.Deserialize<ClanResponse>(reply); }
            catch (System.Text.Json.JsonException) { return null; }
        }

        /// <summary>A reply's code; a missing or unreadable reply counts as 1, the internal error.</summary>
        public static int CodeOf(string? reply) => Read(reply)?.Code ?? 1;

        /// <summary>Members against the limit, both in two digits: "07/50".</summary>
        public static string Counter(int members) =>
            members.ToString("00", CultureInfo.InvariantCulture) + "/" + GlobalsClan.MaxNumberOfMembers.ToString("00", CultureInfo.InvariantCulture);

        /// <summary>
        /// Null when the opened popup has no PopupMessage component, which is why callers use a
        /// conditional call on the result.
        /// </summary>
        public static PopupMessage? OpenMessage() => PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, false).GetComponent<PopupMessage>();

        /// <summary>The message popup with an OK that closes it.</summary>
        public static void Message(string title, string text) =>
            OpenMessage()?.Configure(title, text, () => PopupManager.instance.ClosePopup(false));

        public static void LoadShield(Image? image, int idEscudo) => LoadPicture(image, Cla.ShieldPicture(idEscudo));

        public static void LoadPicture(Image? image, string name)
        {
            if (!image.Exists()) return;
            ServerManager.instance.GetAvatarSprite(name, sprite =>
            {
                // The picture arrives later, when the row or popup holding the image may be gone,
                // so the image is checked again. A null sprite leaves the present picture in
                // place.
                if (image.Exists() && sprite is not null) image.Sprite = sprite;
            });
        }

        /// <summary>The player's older clan is this one now: the header follows and the unseen achievements come.</summary>
        public static void Joined(Cla clan)
        {
            // Assigned before the header is told to update, so that the new clan is already in
            // place when it does.
            Globals.playerClan = clan;
            Header.Instance?.UpdateClanButton();
            ShowUnseenAchievements();
        }

        /// <summary>Asks the map's unseen achievements and queues each one's toast.</summary>
        public static void ShowUnseenAchievements()
        {
            // Read once, so the request and the number passed with each toast (2 for the Roman
            // map, 1 otherwise) agree even if the map changes before the reply.
            bool roman = World.MapType == MapType.ROMA;
            void Queue(string? reply)
            {
                foreach (int id in AchievementManager.AchievementIds(reply)) AchievementManager.Show(id, roman ? 2 : 1);
            }
            if (roman) ServerManager.instance.GetUnseenRomanAchievements(Queue);
            else ServerManager.instance.GetUnseenAchievements(Queue);
        }

        /// <summary>No clan any more: the no-clan value, the clan screen gone, the header redrawn.</summary>
        public static void Left()
        {
            Globals.playerClan = new Cla();
            // The clan may be left while this screen is closed, so finding no screen is a normal
            // case.
            if (SceneObject.FindFirstObjectByType<ScreenClan>() is { } screen && screen.Exists()) SceneObject.Destroy(screen.SceneObject);
            Header.Instance?.UpdateClanButton();
        }
    }
}
