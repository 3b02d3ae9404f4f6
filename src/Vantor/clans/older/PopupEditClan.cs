/*
 * Shows the player's older clan and lets moderators manage it, with every change sent through
 * ServerManager and confirmed by a reply whose code is 0. PopupEditClan.Configure chains two
 * requests, members first and then their points, and only the second reply leads to Draw, which
 * fills the list with ItemClanMember rows. Rows act on their own member and find the popup again
 * when the list has to reload through UpdateMembers. Popup and rows share Globals.playerClan,
 * Globals.playerId and Globals.playerClanModerator, and Draw refreshes that last flag before it
 * configures any row. PopupAddClanMember stands apart and sends an invitation by nickname without
 * touching the list.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;
using static Vantor.Texts;

/// <summary>The player's older clan: shield, name, tag and members by points, with leave, shield and add-member actions.</summary>
public class PopupEditClan : MyDebugableComponent
{
    public const string RowTemplate = "ItemClanMember";
    public const string PopupAddMember = "PopupAddClanMember";

    public Image? clanPicture;
    public Text? textClanName, textClanTag, textMembersAmount;
    public Transform? contentTransform;
    /// <summary>
    /// Filled unsorted by the first reply, then replaced in Draw by a sorted list with points
    /// merged in. Between the two replies it holds members that have no rows yet.
    /// </summary>
    public List<ClanMember> members = new();
    public SceneObject? buttonAddMember;

    /// <summary>Bumped on every load, so a late reply of an earlier one draws nothing.</summary>
    private int loading;

    /// <summary>The member list has been drawn since the last load began.</summary>
    public bool Drawn { get; private set; }

    /// <summary>
    /// Evaluated lazily against the live children, so each enumeration sees the current rows.
    /// Children without an ItemClanMember are skipped, and a missing container gives an empty
    /// sequence.
    /// </summary>
    public IEnumerable<ItemClanMember> Rows => contentTransform.Exists()
        ? contentTransform.Children.Select(c => c.SceneObject.GetComponent<ItemClanMember>()).Where(r => r.Exists()).Select(r => r!)
        : [];

    /// <summary>
    /// Shows shield, name and tag at once from Globals, then starts the two requests. It does not
    /// remove existing rows, so a reload has to go through UpdateMembers or the new rows would be
    /// appended below the old ones.
    /// </summary>
    public void Configure()
    {
        int load = ++loading;
        Drawn = false;
        var clan = Globals.playerClan;
        OlderClanUi.LoadShield(clanPicture, clan.IdEscudo);
        if (textClanName.Exists()) textClanName.Value = clan.Nome;
        if (textClanTag.Exists()) textClanTag.Value = clan.Tag;
        // Stays hidden until Draw has settled whether the player is a moderator.
        if (buttonAddMember.Exists()) buttonAddMember.SetActive(false);
        // Captured once so that the points request asks for the same clan as the members request,
        // even if Globals.playerClan is replaced in between.
        long id = clan.Id;
        ServerManager.instance.GetClanMembers(id, reply =>
        {
            // With two loads started in a row, the first holds 1 while the field is already 2, so
            // its reply stops here. The check is repeated in the inner callback because another
            // load can begin between the two replies.
            if (!this.Exists() || load != loading) return;
            var list = OlderClanUi.Read(reply);
            if (list is null || list.Code != 0)
            {
                // A reply that could not be read has no code and is reported as 1; a readable one
                // shows its own code.
                ScreenClan.ShowErrorCode(list?.Code ?? 1);
                return;
            }
            members = list.Members ?? [];
            ServerManager.instance.GetClanMembersPoints(id, pointsReply =>
            {
                if (!this.Exists() || load != loading) return;
                // No reply, or an empty one: the list stops here.
                if (string.IsNullOrWhiteSpace(pointsReply)) return;
                var points = OlderClanUi.Read(pointsReply);
                // An unreadable points reply ends the load without a message: no rows are added
                // and Drawn stays false.
                if (points is null) return;
                if (points.Code != 0)
                {
                    ScreenClan.ShowErrorCode(points.Code);
                    return;
                }
                // A successful reply without a list still draws: the members then keep the points
                // and positions they arrived with.
                Draw(points.Members ?? []);
            });
        });
    }

    private void Draw(List<ClanMember> ranked)
    {
        // Joins the ranking to the members by IdUsuario. Ranked entries with no matching member
        // are ignored, members missing from the ranking keep their values, and if an id is ranked
        // twice the later entry wins.
        foreach (var r in ranked)
            foreach (var m in members.Where(m => m.IdUsuario == r.IdUsuario))
            {
                m.Points = r.Points;
                m.Pos = r.Pos;
            }
        // Stable: equal points keep the reply's order.
        members = members.OrderByDescending(m => m.Points).ToList();
        // Has to run before the rows are built, since each row's Configure reads this flag to
        // choose its buttons. If the player is not in the list, the flag keeps its earlier value.
        if (members.FirstOrDefault(m => m.IdUsuario == Globals.playerId) is { } me) Globals.playerClanModerator = me.isModerator;
        var template = Host.Resources.Load<SceneObject>(RowTemplate);
        // Without a template or container no rows appear, but the counter, the add button and
        // Drawn are still updated.
        if (template is not null && contentTransform.Exists())
            foreach (var m in members)
            {
                var row = SceneObject.Instantiate(template, contentTransform);
                row.SetActive(true);
                row.GetComponent<ItemClanMember>()?.Configure(m);
            }
        // Join requests are no members: they do not count.
        int count = members.Count(m => m.IdStatus != ClanMember.StatusRequested);
        // With five entries of which two are join requests, the count passed on is 3.
        if (textMembersAmount.Exists()) textMembersAmount.Value = OlderClanUi.Counter(count);
        if (Globals.playerClanModerator && buttonAddMember.Exists()) buttonAddMember.SetActive(true);
        Drawn = true;
    }

    /// <summary>Every row goes and the list loads again.</summary>
    public void UpdateMembers(int removedId)
    {
        // Runs from the last child to the first because each removal shortens the child list;
        // going upwards would shift the next child into the freed index and skip it.
        if (contentTransform.Exists())
            for (int i = contentTransform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(contentTransform.GetChild(i).SceneObject);
        Configure();
    }

    /// <summary>
    /// Nothing changes locally until the server answers with code 0; on an error the popup stays
    /// open and shows the code.
    /// </summary>
    public void OnClickLeaveClan()
    {
        Quarnel.Audio.PlayClick();
        ServerManager.instance.LeaveClan(new ClanRequest { IdClan = Globals.playerClan.Id, IdMember = Globals.playerId }, reply =>
        {
            int code = OlderClanUi.CodeOf(reply);
            if (code != 0)
            {
                ScreenClan.ShowErrorCode(code);
                return;
            }
            PopupManager.instance.ClosePopup(false);
            OlderClanUi.Left();
        });
    }

    /// <summary>
    /// Opens the picker and hands it a callback that runs with the chosen cell. The new shield is
    /// stored and shown only after the server has accepted it.
    /// </summary>
    public void OnClickChangeAvatar()
    {
        Quarnel.Audio.PlayClick();
        var picker = PopupManager.instance.OpenPopup(PopupCreateClan.PickerName, true).GetComponent<PopupClanAvatar>();
        picker?.Configure(cell =>
        {
            // Read before the request so that the reply does not depend on the cell, which may be
            // gone by then.
            int shield = cell.avatarId;
            ServerManager.instance.EditClanAvatar(new ClanRequest { IdClan = Globals.playerClan.Id, IdModerator = Globals.playerId, IdEscudo = shield }, reply =>
            {
                int code = OlderClanUi.CodeOf(reply);
                if (code != 0)
                {
                    ScreenClan.ShowErrorCode(code);
                    return;
                }
                Globals.playerClan.IdEscudo = shield;
                // The sprite is taken from the cell to avoid loading it again. If popup picture or
                // cell no longer exists, only this step is skipped: the stored id and the header
                // are still updated.
                if (clanPicture.Exists() && cell.Exists() && cell.imageAvatar.Exists()) clanPicture.Sprite = cell.imageAvatar.Sprite;
                Header.Instance?.UpdateClanButton();
                PopupManager.instance.ClosePopup(false);
            });
        });
    }

    public void OnClickAddMember()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.OpenPopup(PopupAddMember, true);
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}

/// <summary>One member of the older clan; a moderator gets a menu to promote, demote or remove, and an answer to join requests.</summary>
public class ItemClanMember : MyDebugableComponent
{
    [TextKey] public const string PointsKey = "Clan.Item.Text.3";

    /// <summary>
    /// Null until Configure has run; the click handlers that send a request return early in that
    /// case.
    /// </summary>
    public ClanMember? member;
    public Text? textMemberPosition, textMemberName, textPoints;
    public Image? memberPicture;
    public SceneObject? textModerator, vipIcon;
    public SceneObject? buttonMenu, buttonPromote, buttonDemote, buttonKick, buttonAccept, buttonDecline;
    public SceneObject? textMenuClose, textMenuOpen;
    /// <summary>
    /// Starts false, which matches the closed menu that Configure draws for a moderator.
    /// OnClickMenu flips it.
    /// </summary>
    public bool isOpen;

    /// <summary>
    /// Accepts missing or destroyed objects, so callers need no checks of their own for rows that
    /// lack a button or icon.
    /// </summary>
    private static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o.SetActive(on);
    }

    private static void Show(Component? c, bool on)
    {
        if (c.Exists()) c.SceneObject.SetActive(on);
    }

    public void Configure(ClanMember member)
    {
        this.member = member;
        // A position of 3 gives "3º", and a member without a position gets an empty text.
        if (textMemberPosition.Exists()) textMemberPosition.Value = member.Pos is long pos ? pos.ToString(CultureInfo.InvariantCulture) + "º" : "";
        // No picture named: the silhouette stays.
        if (!string.IsNullOrEmpty(member.Avatar)) OlderClanUi.LoadPicture(memberPicture, member.Avatar);
        if (textMemberName.Exists()) textMemberName.Value = member.Nickname ?? "";
        if (textPoints.Exists()) textPoints.Value = member.Points.ToString(CultureInfo.InvariantCulture) + " " + T(PointsKey);
        if (Globals.playerClanModerator)
        {
            Show(buttonMenu, true);
            Show(textMenuClose, true);
            Show(textMenuOpen, false);
            // Promote, demote and kick wait for OnClickMenu, which picks the ones that fit the
            // member.
            Show(buttonPromote, false);
            Show(buttonDemote, false);
            Show(buttonKick, false);
            bool request = member.IdStatus == ClanMember.StatusRequested;
            if (request)
            {
                Show(textMemberPosition, false);
                Show(textPoints, false);
            }
            Show(buttonAccept, request);
            Show(buttonDecline, request);
        }
        else
            foreach (var b in new[] { buttonMenu, buttonPromote, buttonDemote, buttonKick, buttonAccept, buttonDecline }) Show(b, false);
        DrawMarks(member.isModerator);
    }

    /// <summary>
    /// The two marks exclude each other: a VIP who is also a moderator shows only the moderator
    /// mark.
    /// </summary>
    private void DrawMarks(bool moderator)
    {
        Show(textModerator, moderator);
        Show(vipIcon, member is { isVip: true } && !moderator);
    }

    public void RemoveButtons()
    {
        foreach (var b in new[] { buttonMenu, buttonPromote, buttonDemote, buttonKick }) Show(b, false);
        if (member is not null) DrawMarks(member.isModerator);
    }

    public void OnClickMenu()
    {
        Quarnel.Audio.PlayClick();
        // The first click turns false into true, so the open label and the buttons appear and the
        // points are hidden; the second click reverses this.
        isOpen = !isOpen;
        Show(textMenuClose, !isOpen);
        Show(textMenuOpen, isOpen);
        if (isOpen)
        {
            bool moderator = member is { isModerator: true };
            Show(buttonDemote, moderator);
            Show(buttonKick, true);
            Show(buttonPromote, !moderator);
            Show(textPoints, false);
        }
        else
        {
            Show(buttonPromote, false);
            Show(buttonDemote, false);
            Show(buttonKick, false);
            Show(textPoints, true);
        }
    }

    /// <summary>
    /// Searched for on each use, as rows hold no reference to their popup. It can be null once the
    /// popup is gone, so callers must allow for that.
    /// </summary>
    private static PopupEditClan? EditPopup => SceneObject.FindFirstObjectByType<PopupEditClan>();

    public void OnClickKickMember()
    {
        Quarnel.Audio.PlayClick();
        if (member is null) return;
        int id = member.IdUsuario;
        ServerManager.instance.KickClanMember(new ClanRequest { IdClan = Globals.playerClan.Id, IdMember = id }, reply =>
        {
            int code = OlderClanUi.CodeOf(reply);
            if (code != 0)
            {
                ScreenClan.ShowErrorCode(code);
                return;
            }
            // Removing oneself takes the same path as leaving the clan; removing someone else
            // reloads the list.
            if (id == Globals.playerId)
            {
                PopupManager.instance.ClosePopup(false);
                OlderClanUi.Left();
            }
            else EditPopup?.UpdateMembers(id);
        });
    }

    /// <summary>
    /// Sends the wanted state, true to promote and false to demote, and adjusts the buttons and
    /// marks in place after code 0 instead of reloading the list.
    /// </summary>
    public void OnClickModerator(bool promote)
    {
        Quarnel.Audio.PlayClick();
        if (member is null) return;
        int id = member.IdUsuario;
        ServerManager.instance.SetClanModerator(new ClanRequest { IdClan = Globals.playerClan.Id, IdModerator = Globals.playerId, IdMember = id, IsModerator = promote }, reply =>
        {
            int code = OlderClanUi.CodeOf(reply);
            if (code != 0)
            {
                ScreenClan.ShowErrorCode(code);
                return;
            }
            // A reload may have destroyed this row while the request was pending. Errors are
            // reported before this check, so they appear even then.
            if (!this.Exists()) return;
            if (promote)
            {
                Show(buttonPromote, false);
                Show(buttonDemote, true);
                Show(textModerator, true);
                Show(vipIcon, false);
                return;
            }
            // A player who gives up their own role loses the menu on every row and the add button,
            // not just the buttons of this row.
            if (id == Globals.playerId)
            {
                var popup = EditPopup;
                foreach (var row in popup?.Rows ?? []) row.RemoveButtons();
                if (popup is not null && popup.buttonAddMember.Exists()) popup.buttonAddMember.SetActive(false);
            }
            else
            {
                Show(buttonPromote, true);
                Show(buttonDemote, false);
            }
            // Must follow the loop above: RemoveButtons redraws this row's marks from
            // member.isModerator, which this reply does not change, and would bring the moderator
            // mark back.
            Show(textModerator, false);
            Show(vipIcon, member.isVip);
        });
    }

    public void OnClickPromote() => OnClickModerator(true);
    public void OnClickDemote() => OnClickModerator(false);

    public void OnClickAccept()
    {
        Quarnel.Audio.PlayClick();
        if (member is null) return;
        int id = member.IdUsuario;
        ServerManager.instance.AnswerClanMember(new ClaMemberApprovalRequest { Id = Globals.playerClan.Id, IdParticipante = id, IsApproved = true }, reply => Answered(reply, id));
    }

    public void OnClickDecline()
    {
        Quarnel.Audio.PlayClick();
        if (member is null) return;
        int id = member.IdUsuario;
        // Declining a join request uses the same server call as kicking a member, but its reply
        // goes to Answered.
        ServerManager.instance.KickClanMember(new ClanRequest { IdClan = Globals.playerClan.Id, IdMember = id }, reply => Answered(reply, id));
    }

    /// <summary>
    /// Shared by accept and decline. Being static, it needs nothing from the row, so the reload
    /// happens even if the row has been destroyed meanwhile.
    /// </summary>
    private static void Answered(string? reply, int id)
    {
        int code = OlderClanUi.CodeOf(reply);
        if (code != 0) ScreenClan.ShowErrorCode(code);
        else EditPopup?.UpdateMembers(id);
    }
}

/// <summary>Invites a player by nickname and tells the invited player's client over the game server.</summary>
public class PopupAddClanMember : MyDebugableComponent
{
    [TextKey]
    public static class Keys
    {
        public const string EmptyTitle = "Clan.Members.Warning7.1";
        public const string EmptyText = "Clan.Members.Warning7.2";
        public const string SentTitle = "Clan.Members.Warning8.1";
        public const string SentText = "Clan.Members.Warning8.2";
    }

    public InputField? inputFieldNickname;

    public void OnClickRequest()
    {
        Quarnel.Audio.PlayClick();
        // A missing input field counts as an empty nickname and leads to the warning, without a
        // request.
        string nickname = inputFieldNickname.Exists() ? inputFieldNickname.Text : "";
        if (nickname.Length == 0)
        {
            OlderClanUi.Message(T(Keys.EmptyTitle), T(Keys.EmptyText));
            return;
        }
        ServerManager.instance.AddMemberToClan(new ClanRequest { IdClan = Globals.playerClan.Id, IdModerator = Globals.playerId, Nickname = nickname }, reply =>
        {
            int code = OlderClanUi.CodeOf(reply);
            if (code != 0)
            {
                ScreenClan.ShowErrorCode(code);
                return;
            }
            PopupManager.instance.ClosePopup(false);
            OlderClanUi.Message(T(Keys.SentTitle), T(Keys.SentText));
            // Sent only after the server has accepted the invitation, with the nickname as it was
            // at the click. Without a game server object this notice is skipped, while the
            // invitation itself has already gone through.
            SFS.Vantor?.ClanInviteRequest(nickname);
        });
    }

    public void OnClickClose()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}
