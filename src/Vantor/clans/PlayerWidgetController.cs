/*
 * Fills a player card from a user record, an account id, a list member, a match player or a bare
 * name, and drives the ranking row that holds such a card. Every setup except the name-only one
 * raises the turn counter and resets the card before filling it. Pictures and clans load
 * separately, each carrying the turn it began in, and a load whose turn has passed by the time its
 * answer arrives changes nothing. The starting look must be read before the first fill, which
 * Awake or the first reset does. The ranking row starts its card through ClanRun and opens the
 * profile of its stored user.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The small player card of the lists and bars: name, avatar, frame, patent, VIP mark and the
/// clan's badge, filled from whatever the caller has. Each setup starts a new turn; a picture,
/// clan or user that arrives for an earlier turn is dropped.
/// </summary>
public class PlayerWidgetController : MyDebugableComponent
{
    public SceneObject? ClanContainer;
    public ClanBadgeController? BadgeController;
    public RawImage? PlayerIcon;
    public Image? framePivot;
    public Text? PlayerName;
    public SceneObject? PatentContainer;
    public RawImage? PatentIcon;
    public SceneObject? Vip;
    /// <summary>
    /// These three flags hold the containers' starting active states for the reset; they do not
    /// follow what the card shows now.
    /// </summary>
    public bool ISClanContainer;
    public bool ISPatentContainer;
    public bool ISVip;

    /// <summary>
    /// A load started at turn 3 is dropped if this reads 4 when its answer arrives.
    /// </summary>
    private int turn;
    private bool stateRead;
    private Texture2D? initialPicture;

    /// <summary>The current turn; a look-up started before a later setup no longer applies.</summary>
    public int Turn => turn;

    // Read when the card is made, so a card set up right after cloning keeps its layout.
    protected override void Awake()
    {
        base.Awake();
        SetInitiaState();
    }

    /// <summary>
    /// Takes whatever the card shows at this moment as its starting look. Calling it after a fill
    /// would make that player's picture and marks the state every later reset returns to.
    /// </summary>
    public void SetInitiaState()
    {
        stateRead = true;
        ISClanContainer = ClanContainer.Exists() && ClanContainer.ActiveSelf;
        if (PatentContainer.Exists()) ISPatentContainer = PatentContainer.ActiveSelf;
        ISVip = Vip.Exists() && Vip.ActiveSelf;
        if (PlayerIcon.Exists()) initialPicture = PlayerIcon.Texture;
    }

    // A card set up again for someone else (the bar's card of the player on turn) shows nothing of the one before.
    public void ResetToInitiaState()
    {
        // A reset can come before Awake has run; without this read the flags would still be false
        // and the picture null, and the reset would blank the card.
        if (!stateRead) SetInitiaState();
        if (ClanContainer.Exists()) ClanContainer.SetActive(ISClanContainer);
        if (PatentContainer.Exists()) PatentContainer.SetActive(ISPatentContainer);
        if (Vip.Exists()) Vip.SetActive(ISVip);
        if (PlayerIcon.Exists()) PlayerIcon.Texture = initialPicture;
        // Counts down so that removing a child cannot shift the indexes still to be visited.
        if (framePivot.Exists())
            for (int i = framePivot.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(framePivot.Transform.GetChild(i).SceneObject);
    }

    /// <summary>The full card from a user record; the clan given, or the user's clan looked up.</summary>
    public async Task Setup(BasicUserDTO user, BaseClanDTO? clan, bool HideClan)
    {
        int mine = ++turn;
        await Fill(user, clan, HideClan, mine);
    }

    /// <summary>
    /// Does not raise the turn itself: the caller passes the one it took, so the user look-up and
    /// the pictures that follow it belong to the same turn.
    /// </summary>
    private async Task Fill(BasicUserDTO user, BaseClanDTO? clan, bool HideClan, int mine)
    {
        var pending = new List<Task>();
        try
        {
            // Must come before any filling, because it puts the VIP mark, picture and containers
            // back and would undo what was set earlier.
            ResetToInitiaState();
            if (!string.IsNullOrEmpty(user.Username) && PlayerName.Exists()) PlayerName.Value = user.Username;
            if (PlayerIcon.Exists() && !string.IsNullOrEmpty(user.Avatar)) pending.Add(Avatar(user.Avatar, mine));
            if (user.VIP && Vip.Exists()) Vip.SetActive(true);
            if (PatentIcon.Exists() && user.Patent > 0) pending.Add(PatentAsync(PatentName(user.Patent), mine));
            // A given clan is used as it is, even when HideClan keeps it off the card; only a
            // missing one leads to a look-up by the user's clan id.
            if (clan is not null)
            {
                if (!HideClan && BadgeController.Exists()) SetPlayerClan(clan);
            }
            else if (!string.IsNullOrEmpty(user.ClanId) && !HideClan) pending.Add(Clan(user.ClanId, mine));
            if (framePivot.Exists()) ApplyFrameById(user.FrameId);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("Player card | " + e.Message);
        }
        // The loads were started above and run side by side. Waiting outside the try means those
        // already started are still awaited after a caught error, and a failed load reaches
        // whoever awaits the setup.
        await Task.WhenAll(pending);
    }

    public void Setup(int userId, bool ShowProgress) => ClanRun.Start(() => GetUserAndSetup(userId, ShowProgress));

    public async Task GetUserAndSetup(int userId, bool ShowProgress)
    {
        // Taken before the request, so loads of the previous player are dropped at once, although
        // the card keeps its old look until the user arrives.
        int mine = ++turn;
        try
        {
            var user = await USerService.GetUser(userId, ShowProgress, true);
            // The card may have been destroyed or set up for someone else during the request.
            if (mine != turn || !this.Exists()) return;
            if (user is null) ResetToInitiaState();
            else await Fill(user, null, false, mine);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException or FormatException)
        {
            error("Player card | " + e.Message);
            // A late failure must not wipe a card that a newer setup has filled.
            if (mine == turn && this.Exists()) ResetToInitiaState();
        }
    }

    /// <summary>A clan member or any listed user: everything at once, patents from the shipped pictures; no clan.</summary>
    public void Setup(IUser member)
    {
        // Unlike the user-record setup, only the avatar is awaited here; the patent picture is set
        // directly through SetPlayerPatent.
        int mine = ++turn;
        ResetToInitiaState();
        string name = member.GetName();
        if (!string.IsNullOrEmpty(name) && PlayerName.Exists()) PlayerName.Value = name;
        string avatar = member.GetAvatar();
        if (PlayerIcon.Exists() && !string.IsNullOrEmpty(avatar)) ClanRun.Start(() => Avatar(avatar, mine));
        if (member.IsVip() && Vip.Exists()) Vip.SetActive(true);
        if (PatentIcon.Exists() && member.GetPatent() > 0) SetPlayerPatent(PatentName(member.GetPatent()));
        if (framePivot.Exists()) ApplyFrameById(member.GetFrame());
    }

    /// <summary>A match player: name, avatar and patent; no VIP mark, clan or frame.</summary>
    public void Setup(Player? player) => ClanRun.Start(() => SetupAsync(player));

    public async Task SetupAsync(Player? player)
    {
        // Raised even for a null player, so pictures still loading for the previous one cannot
        // land on the emptied card.
        int mine = ++turn;
        ResetToInitiaState();
        if (player is null) return;
        if (!string.IsNullOrEmpty(player.name) && PlayerName.Exists()) PlayerName.Value = player.name;
        var pending = new List<Task>();
        if (PlayerIcon.Exists() && !string.IsNullOrEmpty(player.avatarString)) pending.Add(Avatar(player.avatarString, mine));
        if (PatentIcon.Exists() && player.patent > 0) pending.Add(PatentAsync(PatentName(player.patent), mine));
        await Task.WhenAll(pending);
    }

    /// <summary>The name alone; nothing else changes.</summary>
    public void Setup(string? userName)
    {
        if (!string.IsNullOrEmpty(userName) && PlayerName.Exists()) PlayerName.Value = userName;
    }

    /// <summary>
    /// Builds the picture identifier, for example 12 gives "Patent12". The invariant culture keeps
    /// it the same under every device language.
    /// </summary>
    public static string PatentName(int patent) => "Patent" + patent.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Joins the current turn instead of starting one: other loads go on, and a later setup still
    /// cancels this one.
    /// </summary>
    public Task SetPlayerAvatar(string identifier) => Avatar(identifier, turn);

    private async Task Avatar(string identifier, int mine)
    {
        if (ContentService.Instance is not { } content) return;
        var texture = await content.GetAvatarImageAsync(identifier, false);
        // The icon is tested again because it can be destroyed while the picture loads.
        if (mine != turn || !PlayerIcon.Exists()) return;
        PlayerIcon.Texture = texture;
        PlayerIcon.SceneObject.SetActive(true);
    }

    public void SetPlayerPatent(string identifier)
    {
        if (!PatentIcon.Exists()) return;
        PatentIcon.Texture = ContentService.Instance?.GetAvatarImage(identifier);
        if (PatentContainer.Exists()) PatentContainer.SetActive(true);
    }

    public Task SetPlayerPatentAsync(string identifier) => PatentAsync(identifier, turn);

    private async Task PatentAsync(string identifier, int mine)
    {
        if (ContentService.Instance is not { } content) return;
        var texture = await content.GetAvatarImageAsync(identifier, false);
        if (mine != turn || !PatentIcon.Exists()) return;
        PatentIcon.Texture = texture;
        if (PatentContainer.Exists()) PatentContainer.SetActive(true);
    }

    /// <summary>
    /// Replaces the frame rather than adding to it. An id with no known frame or template leaves
    /// the pivot without a frame.
    /// </summary>
    public void ApplyFrameById(int frameId)
    {
        if (!framePivot.Exists()) return;
        for (int i = framePivot.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(framePivot.Transform.GetChild(i).SceneObject);
        if (InventoryManager.instance?.GetAvatarFrameById(frameId)?.frameTemplate is { } template)
            SceneObject.Instantiate(template, framePivot.Transform);
    }

    public Task GetAndSetPlayerClan(string clanId) => Clan(clanId, turn);

    /// <summary>
    /// No answer, or one without a clan, leaves the clan container as the reset left it.
    /// </summary>
    private async Task Clan(string clanId, int mine)
    {
        var answer = await ClanService.GetClan(clanId, false, false, false);
        if (mine != turn || !this.Exists()) return;
        if (answer?.Clan is { } clan) SetPlayerClan(clan);
    }

    /// <summary>
    /// Null changes nothing here; it does not hide a badge already shown. The container is switched
    /// on only after the badge has been filled.
    /// </summary>
    public void SetPlayerClan(BaseClanDTO? clan)
    {
        if (clan is null || !BadgeController.Exists()) return;
        BadgeController.SetBadge(clan);
        if (ClanContainer.Exists()) ClanContainer.SetActive(true);
    }
}

/// <summary>One row of a clan's weekly member ranking: the card, the score and a profile button.</summary>
public class PlayerRankingListItemController : Component
{
    public PlayerWidgetController? PlayerWidget;
    public SceneObject? ProfileButton;
    public int ScoreDigits = 7;
    public Text? ScoreText;
    public BasicUserDTO ThisUser = new();

    public void Setup(BasicUserDTO? user, int score)
    {
        // A null user keeps the one stored before, and both the card and the profile button then
        // use that one.
        if (user is not null) ThisUser = user;
        // Passing no clan makes the card look it up from the user's clan id.
        if (PlayerWidget.Exists()) ClanRun.Start(() => PlayerWidget.Setup(ThisUser, null, false));
        if (ScoreText.Exists()) ScoreText.Value = UtilitiesService.FormatNumber(score, ScoreDigits);
        UtilitiesService.ButtonSetup(this, ProfileButton, ViewProfile);
    }

    public void ViewProfile()
    {
        try
        {
            // Thrown to reach the catch below, so a missing client gives the same log line and
            // error window as a failed call.
            if (ServerManager.instance is not { } server) throw new InvalidOperationException("no REST client");
            server.OpenNewProfilePopup(ThisUser.UserVantorId);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            DebugablePrimitive.error("Ranking row | " + e.Message, nameof(ViewProfile));
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }
}
