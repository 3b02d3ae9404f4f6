/*
 * Drives the clan home: the profile with its counters and buttons, the member list, its rows and
 * the chat. The parts do not call each other but meet in GlobalsClan and the ClanEvents, which
 * they observe from Awake and answer by redrawing from the shared record. A row passes its clicks
 * to the member list, which sends the action and updates the record and rows when the server has
 * accepted it. Leaving clears the clan state first and then announces it and closes the home. The
 * chat draws its whole log from a room variable.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;
using static Models;

namespace Vantor;

/// <summary>The clan home of the action set: profile, members, requests and chat.</summary>
public class ClanHomeControllerV2 : Singleton<ClanHomeControllerV2>
{
    public NavigationComponent? closeNav;
    public SceneObject? chatButton;

    protected override void Awake()
    {
        base.Awake();
        // Only hides the button; when the chat is enabled it stays as the scene has it.
        if (!Globals.DarkFeaturesConfig.ClanHasChat && chatButton.Exists()) chatButton.SetActive(false);
    }

    public void Close()
    {
        if (closeNav.Exists()) closeNav.Process();
    }
}

/// <summary>The profile part of the action-set home: badge, texts, counts and the clan's buttons.</summary>
public class ClanV2Profile : MyDebugableComponent
{
    [TextKey] public const string LeaveTitleKey = ClanBaseController.LeaveTitleKey;
    [TextKey] public const string LeaveTextKey = ClanBaseController.LeaveTextKey;
    [TextKey] public const string LeaveTextEndKey = ClanBaseController.LeaveTextEndKey;

    public ClanBadgeController? badge;
    public Button? openRequestBtn, closeRequestBtn, leaveClanBtn, editMottoBtn, editMotdBtn, editNameBtn;
    public Text? memberTxt, mottoTxt, motdTxt, nameTxt, numberRequestsTxt;
    public SceneObject? pnlRequests;
    public NavigationDefinition? openMottoNav, openMotdNav, openEditNameNav;
    public IClan<ClanV2MemberDTO>? clan;

    /// <summary>
    /// At least two digits: 7 gives "07" and 120 gives "120".
    /// </summary>
    public static string Pad(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();
        ClanEvents.ClanBadgeUpdate.ObserveEvent(this, badgeUpdate);
        if (closeRequestBtn.Exists()) closeRequestBtn.SceneObject.SetActive(false);
        openRequestBtn?.MyAddClickListener(OpenRequests);
        closeRequestBtn?.MyAddClickListener(CloseRequests);
        leaveClanBtn?.MyAddClickListener(Leave);
        editMottoBtn?.MyAddClickListener(() => PanelsService.Instance?.Process(openMottoNav));
        editMotdBtn?.MyAddClickListener(() => PanelsService.Instance?.Process(openMotdNav));
        editNameBtn?.MyAddClickListener(() => PanelsService.Instance?.Process(openEditNameNav));
        // Must precede the observers below that run at once, since they read this field. It is
        // fetched once, so the profile keeps showing this record.
        clan = ClanBridge.Resolver.GetClan();
        ClanEvents.ClanRequestUpdate.ObserveEvent(this, ShowRequestCount);
        ClanEvents.ClanMembersUpdate.ObserveEvent(this, ShowMemberCount);
        // Observing and executing in one step fills the label now and keeps it current, so no
        // separate first draw is needed.
        ClanEvents.ClanMottoUpdate.ObserveEventAndExecute(this, () => SetText(mottoTxt, clan?.GetMotto()));
        ClanEvents.ClanMotdUpdate.ObserveEventAndExecute(this, () => SetText(motdTxt, clan?.GetMotd()));
        ClanEvents.ClanNameUpdate.ObserveEventAndExecute(this, () =>
        {
            // A change of name redraws the badge as well as the name label.
            ClanBridge.Resolver.ConfigureBadge(badge);
            SetText(nameTxt, clan?.GetName());
        });
        // The members may still have to be loaded, so the count is drawn from the callback. The
        // request count below reads a list already at hand.
        clan?.GetMemberAndExecute(ShowMemberCount);
        ShowRequestCount();
    }

    // Outside text: the labels show it as given, never as markup.
    private static void SetText(Text? label, string? text)
    {
        if (!label.Exists()) return;
        label.Value = text ?? "";
    }

    public void ShowMemberCount()
    {
        if (clan is null || !memberTxt.Exists()) return;
        // Seven members with a maximum of 50 read "07/50".
        memberTxt.Value = Pad(clan.GetMembers().Count) + "/" + Pad(GlobalsClan.MaxNumberOfMembers);
    }

    public void ShowRequestCount()
    {
        if (numberRequestsTxt.Exists()) numberRequestsTxt.Value = Pad(GlobalsClan.Requests.Count);
    }

    public void OpenRequests() => ShowRequests(true);

    public void CloseRequests() => ShowRequests(false);

    /// <summary>
    /// Panel and buttons change together: the close button shows only while the panel is open, the
    /// open button only while it is closed.
    /// </summary>
    private void ShowRequests(bool open)
    {
        if (pnlRequests.Exists()) pnlRequests.SetActive(open);
        if (closeRequestBtn.Exists()) closeRequestBtn.SceneObject.SetActive(open);
        if (openRequestBtn.Exists()) openRequestBtn.SceneObject.SetActive(!open);
    }

    /// <summary>
    /// Shows the badge carried by the event without reading the clan record. A null pick, sent when
    /// the chooser was confirmed without choosing, changes nothing.
    /// </summary>
    public void badgeUpdate(ClanBadge? picked)
    {
        if (picked is null || !badge.Exists()) return;
        badge.SetBadge(picked);
    }

    public void Leave()
    {
        string name = GlobalsClan.ClanV2?.GetName() ?? "";
        // A space is added before the name but none after it, so the closing text has to bring its
        // own. A text missing from the language table becomes empty.
        string message = (LanguageManager.TextById(LeaveTextKey) ?? "") + " " + name + (LanguageManager.TextById(LeaveTextEndKey) ?? "");
        PanelsService.Instance?.ShowConfirmationWarning(LanguageManager.TextById(LeaveTitleKey) ?? "", message, () =>
            ClanActions.LeaveClan(() =>
            {
                // The clan state is cleared only after the server accepted, and before the event,
                // so its listeners no longer find the old clan.
                GlobalsClan.ClanV2 = null;
                GlobalsClan.LocalMember = null;
                // A new list rather than null, because the request counter reads its Count without
                // a test.
                GlobalsClan.Requests = new();
                // The room of the clan left is no longer the player's chat.
                GlobalsClan.ChatRoom = null;
                ClanEvents.ClanUpdate.FireEvent();
                // The home may already be gone when the reply arrives.
                if (ClanHomeControllerV2.EXISTS) ClanHomeControllerV2.SINGLETON!.Close();
            }));
    }
}

/// <summary>The actions a member row asks of its list.</summary>
public interface IClanMemberSlotV2_EventsHandler
{
    void OnDemote(ClanV2MemberDTO member);
    void OnPromote(ClanV2MemberDTO member);
    void OnKick(ClanV2MemberDTO member);
}

/// <summary>The member list of the action-set home, in three sections by rank.</summary>
public class ClansHomeMembers : MyDebugableComponent, IClanMemberSlotV2_EventsHandler
{
    public const string KickTitle = "Kick";
    public const string KickText = "Are you sure you want to kick <v1>?";

    public ClanMemberSlotV2? slotHighRanking, slotMembers, slotRecruits;
    public IClan<ClanV2MemberDTO>? clan;
    /// <summary>
    /// Keys are compared by reference, so changing a member's data does not lose its row. Two
    /// records of the same person are different keys, which is why Redraw searches by id.
    /// </summary>
    public Dictionary<ClanV2MemberDTO, SceneObject> memberToCell = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        base.Awake();
        memberToCell = new(ReferenceEqualityComparer.Instance);
        clan = ClanBridge.Resolver.GetClan();
        clan?.GetMemberAndExecute(onGetMembers);
        // The slots are templates: they stay hidden, and each row is a copy that is switched on by
        // itself.
        foreach (var slot in new[] { slotHighRanking, slotMembers, slotRecruits })
            if (slot.Exists()) slot.SceneObject.SetActive(false);
        ClanEvents.ClanMembersUpdate.ObserveEvent(this, renderMembers);
    }

    public void onGetMembers() => renderMembers();

    /// <summary>
    /// Rebuilds every row from the clan's list. Old rows go first, so running it again leaves no
    /// duplicates.
    /// </summary>
    public void renderMembers()
    {
        foreach (var row in memberToCell.Values) SceneObject.Destroy(row);
        memberToCell = new(ReferenceEqualityComparer.Instance);
        if (clan is null) return;
        foreach (var member in clan.GetMembers()) renderMember(member);
    }

    /// <summary>
    /// Chooses the template, and with it the section, by role. A member without a role, or with one
    /// not named here, gets null and therefore no row.
    /// </summary>
    public ClanMemberSlotV2? SectionOf(ClanV2MemberDTO member) => member.Role?.Type switch
    {
        ClanV2RolesType.Lider or ClanV2RolesType.ViceLeader or ClanV2RolesType.AltoEscalao => slotHighRanking,
        ClanV2RolesType.Membro => slotMembers,
        ClanV2RolesType.Recruta => slotRecruits,
        _ => null,
    };

    public void renderMember(ClanV2MemberDTO member)
    {
        // Without a usable template, or a parent to put the copy in, the member is skipped and the
        // others are still drawn.
        if (member is null || SectionOf(member) is not { } template || !template.Exists() || template.Transform.Parent is not { } parent) return;
        var row = SceneObject.Instantiate(template.SceneObject, parent);
        // A section's rows sit after its template and its earlier rows, before the next section.
        row.Transform.SetSiblingIndex(EndOfSection(template));
        row.SetActive(true);
        row.GetComponent<ClanMemberSlotV2>()?.SetMember(member, this);
        memberToCell[member] = row;
    }

    /// <summary>
    /// Finds the index for a new row, which already counts as a child. With children caption,
    /// template, caption, template, the first section's template is at 1 and the next at 3, so the
    /// result is 2: the row lands before the second caption. That moves the next template to 4, and
    /// the following row gets 3, after the earlier one.
    /// </summary>
    private int EndOfSection(ClanMemberSlotV2 template)
    {
        var parent = template.Transform.Parent!;
        // Only templates under the same parent count, as sibling indexes of different parents
        // cannot be compared.
        var marks = new[] { slotHighRanking, slotMembers, slotRecruits }.Where(s => s.Exists() && s.Transform.Parent == parent)
            .Select(s => s!.Transform.GetSiblingIndex()).OrderBy(i => i).ToList();
        int at = template.Transform.GetSiblingIndex();
        // The caption of the next section sits just before its template.
        int next = marks.FirstOrDefault(i => i > at, parent.ChildCount + 1);
        return next - 1;
    }

    /// <summary>
    /// Drops every row shown for this id, whichever record it was drawn from, then draws one in the
    /// section of the new role. The keys are copied to a list because the loop removes from the
    /// dictionary.
    /// </summary>
    private void Redraw(ClanV2MemberDTO member)
    {
        foreach (var shown in memberToCell.Keys.Where(m => m.GetId() == member.GetId()).ToList())
            if (memberToCell.Remove(shown, out var row)) SceneObject.Destroy(row);
        renderMember(member);
    }

    // Two loads of the list may answer in either order: a row acts on the clan's record of its member.
    private ClanV2MemberDTO Current(ClanV2MemberDTO member) =>
        clan?.GetMembers().FirstOrDefault(m => ReferenceEquals(m, member))
        ?? clan?.GetMembers().FirstOrDefault(m => m is not null && m.GetId() == member.GetId())
        ?? member;

    /// <summary>
    /// The row's record may be out of date when the reply comes, so the current one is looked up
    /// inside the callback. HandleDemote changes the role locally and its result tells Moved
    /// whether a redraw is enough.
    /// </summary>
    public void OnDemote(ClanV2MemberDTO member) => ClanActions.DemoteMember(member.GetId(), () =>
    {
        var current = Current(member);
        Moved(current, clan?.HandleDemote(current) ?? false);
    });

    /// <summary>
    /// Mirrors OnDemote in the other direction. With no clan the result counts as not moved, and
    /// Moved then does nothing.
    /// </summary>
    public void OnPromote(ClanV2MemberDTO member) => ClanActions.PromoteMember(member.GetId(), () =>
    {
        var current = Current(member);
        Moved(current, clan?.HandlePromote(current) ?? false);
    });

    // Accepted by the server but no neighbouring role is known here: the server's list is read again.
    private void Moved(ClanV2MemberDTO member, bool moved)
    {
        if (moved)
        {
            Redraw(member);
            return;
        }
        if (clan is null) return;
        // Empties the record's list before the reload. The rows on screen stay until the reply,
        // when the event makes renderMembers replace them.
        clan.SetMember(new List<ClanV2MemberDTO>());
        ClanActions.GetClanMembers(clan, () => ClanEvents.ClanMembersUpdate.FireEvent());
    }

    public void OnKick(ClanV2MemberDTO member)
    {
        // The name is put into the question when the button is clicked; the member's current
        // record is looked up only after the server has removed them.
        PanelsService.Instance?.ShowConfirmationWarning(KickTitle, KickText.Replace("<v1>", member.GetName(), StringComparison.Ordinal), () =>
            ClanActions.RemoveMember(member.GetId(), () => clan?.HandleKick(Current(member))));
    }
}

/// <summary>One member row with the management buttons the local member may use on it.</summary>
public class ClanMemberSlotV2 : MyDebugableComponent
{
    public Button? demoteBtn;
    public SceneObject? demoteBtnWrapper;
    public Button? promoteBtn;
    public SceneObject? promoteBtnWrapper;
    public Button? kickBtn;
    public SceneObject? kickBtnWrapper;
    public PlayerWidgetController? playerWidget;

    public void SetMember(ClanV2MemberDTO member, IClanMemberSlotV2_EventsHandler handler)
    {
        ArgumentNullException.ThrowIfNull(member);
        // The local member decides which buttons appear. This is read once per draw, so a change
        // of the player's own role shows only when the rows are drawn again.
        var local = GlobalsClan.LocalMember;
        var mine = local?.Role;
        // Only the leader and vice leader manage others. It is true only for a non-null role,
        // which is what lets the kick test use mine directly.
        bool manages = mine is { Type: ClanV2RolesType.Lider or ClanV2RolesType.ViceLeader };
        var role = member.Role;
        // The role itself says whether it can move, so its flags hide the button at either end of
        // the ranking.
        if (demoteBtnWrapper.Exists()) demoteBtnWrapper.SetActive(manages && role is { can_be_demoted: true });
        if (promoteBtnWrapper.Exists()) promoteBtnWrapper.SetActive(manages && role is { can_be_promoted: true });
        // A smaller authority number ranks higher: 1 may kick 3, but 3 may not kick 1, and equal
        // ranks cannot kick each other. That also keeps the button off the player's own row.
        if (kickBtnWrapper.Exists()) kickBtnWrapper.SetActive(manages && role is not null && mine!.authority < role.authority);
        // The cast selects the setup that reads its data through IUser and shows no clan.
        if (playerWidget.Exists()) playerWidget.Setup((IUser)member);
        demoteBtn?.MyAddClickListener(() => handler.OnDemote(member));
        promoteBtn?.MyAddClickListener(() => handler.OnPromote(member));
        kickBtn?.MyAddClickListener(() => handler.OnKick(member));
    }
}

/// <summary>The clan chat of the action-set home: the log of the clan's chat room and a line to send.</summary>
public class ClanV2Chat : MyDebugableComponent
{
    [TextKey] public const string NotSentKey = "Clan.Chat.NotSent";

    public InputField? inputField;
    public Button? sendButton;
    public SceneObject? chatMessageTemplate;
    public MySOContainer chatMessageContainer = new();

    protected override void Awake()
    {
        base.Awake();
        chatMessageContainer = new MySOContainer();
        if (chatMessageTemplate.Exists()) chatMessageTemplate.SetActive(false);
        sendButton?.MyAddClickListener(OnSendButtonClicked);
        // Observed before the first draw, so a change arriving later redraws the log that was
        // already there.
        SFSEvents.RoomVariableUpdate.ObserveEvent(this, onRoomVariableUpdate);
        renderChatLogFromRv();
        inputField?.OnSubmit.AddListener(onSubmitIF);
    }

    public void onRoomVariableUpdate(RoomVariable variable)
    {
        // Other room variables are ignored. The event only signals the change; the log is read
        // again from the clan's chat room.
        if (variable?.Name == SFS_Commands.ROOM_VARIABLE_CHATLOG) renderChatLogFromRv();
    }

    public void OnSendButtonClicked() => sendMessage();

    public void onSubmitIF(string _) => sendMessage();

    /// <summary>
    /// Leaves the lines on screen as they are when there is no room, no log variable or no text
    /// array in it.
    /// </summary>
    public void renderChatLogFromRv()
    {
        if (GlobalsClan.ChatRoom?.GetVariable(SFS_Commands.ROOM_VARIABLE_CHATLOG) is not { } variable || !variable.TryGetObject(out var log)
            || !log.TryGetTextArray(SFS_Commands.PARAM_CHATLOG, out var lines))
            return;
        onReceiveMessageList(lines);
    }

    /// <summary>
    /// The variable holds the whole log, so the old lines are removed first; adding to them would
    /// repeat every earlier message.
    /// </summary>
    public void onReceiveMessageList(IReadOnlyList<string> lines)
    {
        chatMessageContainer.ClearAndDestroy();
        foreach (var line in lines) onReceiveMessage(line);
    }

    public void onReceiveMessage(string line)
    {
        if (!chatMessageTemplate.Exists() || chatMessageTemplate.Transform.Parent is not { } parent) return;
        var copy = SceneObject.Instantiate(chatMessageTemplate, parent);
        // The copy is still inactive like its template, so the label is found only by including
        // inactive children. The text is set before the copy is shown.
        if (copy.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = line;
        copy.SetActive(true);
        // Recorded so that the next redraw can destroy it.
        chatMessageContainer.Add(copy);
    }

    /// <summary>
    /// Masks and sends the typed line; without a connection or a chat room it stays in the field
    /// and the error popup says it was not sent.
    /// </summary>
    public void sendMessage()
    {
        if (!inputField.Exists() || inputField.Text.Length == 0) return;
        // The text is masked before anything is sent, and the field itself is not changed by it.
        string masked = Quarnel.Profanity.Replace(inputField.Text);
        var connection = SFS.Vantor;
        // All three are needed: the connection object, a live connection and a known chat room.
        // The room is null after leaving a clan and while a newly created one waits for its own.
        if (!connection.Exists() || connection.sfs is not { IsConnected: true } || GlobalsClan.ChatRoom is null)
        {
            ShowPopupEvents.FireErrorPopup.FireEvent(LanguageManager.TextById(NotSentKey) ?? NotSentKey);
            return;
        }
        // Cleared only past the checks above, so a refused line can be sent again without
        // retyping.
        inputField.Text = "";
        connection.SendClanChatMessage(masked);
    }
}
