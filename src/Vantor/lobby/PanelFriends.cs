/*
 * Draws the friends panel, its row types and the popup that asks for a friend's name, all reading
 * from and acting through LobbySession.Friends. A buddy event reaches UpdateFriendList, which sets
 * a flag; LateUpdate turns the flag into one Redraw routine, and that fills the two containers
 * from templates and calls Configure on each row. Rows keep an id, a name and an avatar value, and
 * their clicks send requests back by name, so a list changes on screen when the controller reports
 * the change and not at the click. Opening the add popup and accepting a received request both
 * pass BelowLimit first. Pictures arrive through callbacks, which can outlive the row that asked
 * for them.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;
using Multiplayer;

namespace Vantor;

/// <summary>
/// The friends panel: received requests with accept and refuse, then the online friends, the
/// offline friends and the requests sent. Every change the friends controller reports redraws
/// it from scratch; a click on its background closes it.
/// </summary>
public partial class PanelFriends : MyDebugableComponent
{
    /// <summary>The mark the client puts on a sent request the other player refused.</summary>
    public const string IS_RECUSADO_SF_TXT = "recusado";
    public const string PopupAddFriendName = "PopupAddFriend";
    public const string TemplateName = "PanelFriends";
    public const int DefaultMaxFriends = 100;

    [TextKey]
    public static class Keys
    {
        public const string TabFriends = "MainMenu.FriendList.Tab.Friends";
        public const string LimitTitle = "MainMenu.FriendList.Warning.FriendLimit.Title.1";
        public const string LimitText1 = "MainMenu.FriendList.Warning.FriendLimit.Text.1";
        public const string LimitText2 = "MainMenu.FriendList.Warning.FriendLimit.Text.2";
    }

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it can be null whenever no panel is open;
    /// BelowLimit tests it with Exists and falls back to DefaultMaxFriends.
    /// </summary>
    public static PanelFriends? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<PanelFriends?> instanceSlot = new();

    public int maxFriends = DefaultMaxFriends;
    public Transform? contentPendants;
    public Transform? contentFriends;
    public SceneObject? templateFriendSnippetPendent;
    public SceneObject? templateFriendSnippet;
    public Text? textFriendsOnline;
    public Transform? separatorPendingTransform;
    public Transform? separatorFriendsTransform;

    /// <summary>
    /// The controller this panel attached its handler to, kept so that OnDestroy detaches from that
    /// same object even if LobbySession.Friends has since changed.
    /// </summary>
    private FriendsController? subscribed;
    private Routine? redraw;

    /// <summary>
    /// Set by UpdateFriendList and cleared by LateUpdate. IsDrawing reads it too, so the panel
    /// already counts as drawing between the request and the start of the routine.
    /// </summary>
    private bool redrawWanted;

    /// <summary>A redraw is on its way.</summary>
    public bool IsDrawing => redrawWanted || redraw is { IsRunning: true };

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Without a controller nothing is subscribed, but the first redraw is still requested; it
        // then draws empty lists and a count of 0/0.
        subscribed = LobbySession.Friends;
        if (subscribed is not null) subscribed.OnBuddyListUpdate += UpdateFriendList;
        UpdateFriendList();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnBuddyListUpdate -= UpdateFriendList;
        // Clears the shared reference only while it still points here: a newer panel may have run
        // its Awake before this one is destroyed, and its entry must stay.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Asks for a redraw at the end of the frame: however many buddy events arrive in a frame,
    /// the list is rebuilt once.
    /// </summary>
    public void UpdateFriendList()
    {
        // A request made while the panel is inactive is dropped, not kept for later.
        if (!SceneObject.ActiveInHierarchy) return;
        redrawWanted = true;
    }

    protected override void LateUpdate()
    {
        if (!redrawWanted) return;
        // Cleared before the routine starts, so a buddy event that comes while the routine waits
        // sets it again and leads to another redraw.
        redrawWanted = false;
        // Two routines must not fill the same containers. Stopping the old one halfway is harmless
        // to the result, since the new one begins by clearing the rows.
        redraw?.Stop();
        redraw = StartRoutine(Redraw());
    }

    private IEnumerator Redraw()
    {
        // Separators are scene objects that live among the rows and are told apart by name, so
        // renaming one without "Separator" in it gets it destroyed here. ToArray copies the
        // children first, which keeps the loop independent of changes to the container.
        foreach (var container in new[] { contentPendants, contentFriends })
            if (container.Exists())
                foreach (var child in container.Children.ToArray())
                    if (!child.SceneObject.Name.Contains("Separator", StringComparison.Ordinal)) SceneObject.Destroy(child.SceneObject);
        var friends = LobbySession.Friends;
        var buddies = friends?.BuddyList ?? Array.Empty<Buddy>();
        // Where keeps the order of BuddyList, so within the online and the offline group friends
        // appear in the controller's order.
        var online = buddies.Where(b => b.IsOnline).ToList();
        var offline = buddies.Where(b => !b.IsOnline).ToList();
        var received = friends?.invitesReceived.Values.ToList() ?? new();
        var sent = friends?.invitesSent.Values.ToList() ?? new();
        // Received requests are entries with the keys "i", "n" and "a", handed to the row as id,
        // name and avatar. A missing template or container skips this group and leaves the rest of
        // the redraw running.
        if (templateFriendSnippetPendent is not null && contentPendants.Exists())
            foreach (var entry in received)
                SceneObject.Instantiate(templateFriendSnippetPendent, contentPendants).GetComponent<FriendSnippetPending>()
                    ?.Configure(entry.GetInt("i"), entry.GetText("n"), entry.GetText("a"));
        if (templateFriendSnippet is not null && contentFriends.Exists())
        {
            foreach (var buddy in online.Concat(offline))
                SceneObject.Instantiate(templateFriendSnippet, contentFriends).GetComponent<FriendSnippet>()?.Configure(buddy, buddy.IsOnline);
            // Sent requests share the friend template but go through the other Configure overload,
            // which takes the refused mark and shows the remove button.
            foreach (var entry in sent)
                SceneObject.Instantiate(templateFriendSnippet, contentFriends).GetComponent<FriendSnippet>()
                    ?.Configure(entry.GetInt("i"), entry.GetText("n"), entry.GetText("a"), entry.GetBool(IS_RECUSADO_SF_TXT));
        }
        // Shows online friends over friends plus sent requests; received ones are not counted.
        // With 3 online, 5 offline and 2 sent the label ends in "3/10".
        if (textFriendsOnline.Exists())
            textFriendsOnline.Value = LanguageManager.TextById(Keys.TabFriends) + " " + online.Count.ToString(CultureInfo.InvariantCulture)
                + "/" + (online.Count + offline.Count + sent.Count).ToString(CultureInfo.InvariantCulture);
        // The visibility check below looks at the children themselves, so it waits a frame after
        // the old rows were destroyed and the new ones added.
        yield return null;
        foreach (var (container, separator) in new[] { (contentPendants, separatorPendingTransform), (contentFriends, separatorFriendsTransform) })
        {
            if (!container.Exists()) continue;
            // All is also true for a container with no children, so an empty container is hidden
            // just like one that holds only its separator.
            bool onlySeparator = container.Children.All(c => c == separator);
            container.SceneObject.SetActive(!onlySeparator);
            // New rows are added after the separator, so it has to be moved back to the end on
            // each redraw.
            if (!onlySeparator && separator.Exists()) separator.SetAsLastSibling();
        }
        redraw = null;
    }

    /// <summary>Fewer buddies than the limit; else the limit warning shows.</summary>
    public static bool BelowLimit()
    {
        // The comparison is strict and counts BuddyList alone: with a limit of 100, 99 buddies
        // pass and 100 bring up the warning. No controller counts as 0 buddies. If PanelsService
        // has no instance the answer is still false, just without a message.
        int max = instance.Exists() ? instance.maxFriends : DefaultMaxFriends;
        if ((LobbySession.Friends?.BuddyList.Count ?? 0) < max) return true;
        PanelsService.Instance?.ShowWarningMarkup(LanguageManager.TextById(Keys.LimitTitle) ?? "",
            LanguageManager.TextById(Keys.LimitText1) + "<color=#BC7621>" + max.ToString(CultureInfo.InvariantCulture) + "</color>" + LanguageManager.TextById(Keys.LimitText2));
        return false;
    }

    public void OnClickAddFriend()
    {
        // The limit is tested before the click sound, so a refused click gives the warning and no
        // sound or popup.
        if (!BelowLimit()) return;
        Quarnel.Audio.PlayClick();
        PopupManager.instance.OpenPopup(PopupAddFriendName, true);
    }

    public void OnClickBackground()
    {
        Quarnel.Audio.PlayClick();
        SceneObject.Destroy(SceneObject);
    }

    public void ShowUsuarioJaAdicionadoErro() => ShowRefusal(FriendsController.AlreadyFriendMessage);
    public void ShowConviteJaEnviadoErro() => ShowRefusal(FriendsController.AlreadySentMessage);
    public void ShowTentandoAdicionarEuMesmo() => ShowRefusal(FriendsController.SelfMessage);

    /// <summary>A refusal of the add request, shown once the frame's closing popups are gone.</summary>
    public void ShowRefusal(string message) => StartRoutine(RefusalLater(message));

    private static IEnumerator RefusalLater(string message)
    {
        // PopupAddFriends.OnClickAdd calls AddRequest before ClosePopup, so a refusal raised
        // within that call would be shown ahead of the close. Waiting for the end of the frame
        // puts the error after it.
        yield return new WaitForEndOfFrame();
        FriendsController.ShowError(message);
    }
}

/// <summary>Row colours of the friends lists.</summary>
public static class FriendColors
{
    /// <summary>
    /// Channels are bytes divided by 255: this one is 242, 122, 22, and the two greys below are 73
    /// and 92 in each channel.
    /// </summary>
    public static readonly Color Orange = new(0.9490196f, 0.47843137f, 0.08627451f, 1);
    public static readonly Color OfflineBackground = new(0.28627452f, 0.28627452f, 0.28627452f, 1);
    public static readonly Color SentBackground = new(0.36078432f, 0.36078432f, 0.36078432f, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
}

/// <summary>A friend, or a request the player sent.</summary>
public class FriendSnippet : MyDebugableComponent
{
    public const string RefusedText = "Recusado";

    [TextKey]
    public static class Keys
    {
        public const string Playing = "MainMenu.FriendList.Friend.Stats.Playing";
        public const string Online = "MainMenu.FriendList.Friend.Stats.Online";
        public const string Offline = "MainMenu.FriendList.Friend.Stats.Offline";
        public const string Pending = "MainMenu.FriendList.Friend.Stats.Pending";
    }

    // A peer's own "game" value names its icon file: only a short plain word is used.
    private static readonly Regex GameName = new("^[A-Za-z0-9_]{1,32}$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));

    public Image? background;
    public Image? imageAvatar;
    public Text? textName;
    public Text? textStatus;
    public Image? imageGame;
    public Button? buttonRemove;
    public int buddyIdVantor;
    public string buddyName = "";
    public string buddyAvatar = "";

    /// <summary>The icon address asked for; none when the row shows no icon.</summary>
    public string? GameIconAddress { get; private set; }

    private static string T(string key) => LanguageManager.TextById(key) ?? "";

    /// <summary>The icon address for a peer's "game" value; none for a value that is no plain word.</summary>
    public static string? IconAddress(string game) =>
        GameName.IsMatch(game) ? (Globals.gameIconsURL ?? "") + Uri.EscapeDataString(game) + ".png" : null;

    /// <summary>
    /// Fills the row for an accepted friend. The avatar and id must be set before RequestAvatar and
    /// the clicks use them; a buddy without an id gets 0, and one without a readable avatar value
    /// keeps the field's present value.
    /// </summary>
    public void Configure(Buddy buddy, bool online)
    {
        buddyName = buddy.Name;
        if (textName.Exists()) textName.Value = buddyName;
        if (FriendsController.GetVar(buddy, FriendsController.AvatarVariable) is { } a && a.TryGetText(out var avatar)) buddyAvatar = avatar;
        buddyIdVantor = FriendsController.IdOf(buddy) ?? 0;
        RequestAvatar();
        buttonRemove?.SceneObject.SetActive(false);
        GameIconAddress = null;
        if (online)
        {
            var inGame = FriendsController.GetVar(buddy, FriendsController.InGameVariable);
            var game = FriendsController.GetVar(buddy, FriendsController.GameVariable);
            bool both = inGame is not null && game is not null;
            // Playing needs both variables and an in-game value that reads true. A friend with
            // in-game true but no game value is therefore shown as plain online.
            bool playing = both && inGame!.TryGetBool(out bool p) && p;
            Status(T(playing ? Keys.Playing : Keys.Online), FriendColors.Orange);
            imageGame?.SceneObject.SetActive(false);
            // The icon depends on both variables being present and on the name passing
            // IconAddress, not on playing. A game value of "chess_1" gives gameIconsURL followed
            // by "chess_1.png"; one with a slash or a dot gives null and the icon stays hidden.
            if (both && game!.TryGetText(out var name) && IconAddress(name) is { } address) ShowIcon(address);
            Colors(Color.White, FriendColors.Orange);
        }
        else
        {
            Status(T(Keys.Offline), Color.White);
            imageGame?.SceneObject.SetActive(false);
            Colors(FriendColors.OfflineBackground, Color.White);
        }
    }

    /// <summary>
    /// Fills the row for a sent request, which is the kind that can be withdrawn, so the remove
    /// button is shown. The refused flag swaps the pending text for RefusedText in red.
    /// </summary>
    public void Configure(int idVantor, string name, string avatar, bool refused)
    {
        buddyIdVantor = idVantor;
        buddyName = name ?? "";
        buddyAvatar = avatar ?? "";
        if (textName.Exists()) textName.Value = buddyName;
        RequestAvatar();
        buttonRemove?.SceneObject.SetActive(true);
        Status(refused ? RefusedText : T(Keys.Pending), refused ? FriendColors.Red : Color.White);
        imageGame?.SceneObject.SetActive(false);
        GameIconAddress = null;
        Colors(FriendColors.SentBackground, Color.White);
    }

    private void Status(string text, Color color)
    {
        if (!textStatus.Exists()) return;
        textStatus.Value = text;
        textStatus.Color = color;
    }

    private void Colors(Color back, Color name)
    {
        if (background.Exists()) background.Color = back;
        if (textName.Exists()) textName.Color = name;
    }

    private void RequestAvatar()
    {
        // The callback holds the image and not the row. A redraw may destroy the row before the
        // answer comes, hence the Exists test; a null sprite leaves the present picture in place.
        var image = imageAvatar;
        ServerManager.instance.GetAvatarSprite(buddyAvatar, sprite =>
        {
            if (sprite is not null && image.Exists()) image.Sprite = sprite;
        });
    }

    /// <summary>
    /// Records the address at once but turns the image on only when the download arrives, so the
    /// row shows no empty icon in the meantime.
    /// </summary>
    private void ShowIcon(string address)
    {
        GameIconAddress = address;
        var image = imageGame;
        ServerManager.instance.GetPictureFromUrl(address, download =>
        {
            if (!image.Exists()) return;
            image.Sprite = Sprite.Create(download.Texture, name: address);
            image.Color = Color.White;
            image.SceneObject.SetActive(true);
        });
    }

    public void OnClickProfile()
    {
        Quarnel.Audio.PlayClick();
        // Copied at the click, so the callback writes this name into the profile's Apelido even if
        // the row has changed by then.
        string name = buddyName;
        ServerManager.instance.OpenNewProfilePopup(buddyIdVantor, details =>
        {
            if (details.User is { } user) user.Apelido = name;
        });
    }

    public void OnClickRemove()
    {
        Quarnel.Audio.PlayClick();
        // Requests are identified by name here, not by buddyIdVantor.
        LobbySession.Friends?.RemoveRequest(buddyName);
    }
}

/// <summary>A friend request the player received.</summary>
public class FriendSnippetPending : MyDebugableComponent
{
    public Image? imageAvatar;
    public Text? textName;
    public int buddyIdVantor;
    public string buddyAvatar = "";
    public string buddyName = "";

    public void Configure(int idVantor, string name, string avatar)
    {
        buddyIdVantor = idVantor;
        buddyName = name ?? "";
        buddyAvatar = avatar ?? "";
        if (textName.Exists()) textName.Value = buddyName;
        var image = imageAvatar;
        ServerManager.instance.GetAvatarSprite(buddyAvatar, sprite =>
        {
            if (sprite is not null && image.Exists()) image.Sprite = sprite;
        });
    }

    public void OnClickProfile()
    {
        Quarnel.Audio.PlayClick();
        ServerManager.instance.OpenNewProfilePopup(buddyIdVantor, null);
    }

    public void OnClickAccept()
    {
        Quarnel.Audio.PlayClick();
        // Accepting is an AddRequest for the sender's name, the same call the add popup makes, and
        // so falls under the same limit. The name comes from the label, which Configure filled
        // with buddyName, or from the field when there is no label.
        if (PanelFriends.BelowLimit()) LobbySession.Friends?.AddRequest(textName.Exists() ? textName.Value : buddyName);
    }

    public void OnClickReject()
    {
        Quarnel.Audio.PlayClick();
        // Refusing uses the same RemoveRequest call that withdraws a sent request.
        LobbySession.Friends?.RemoveRequest(textName.Exists() ? textName.Value : buddyName);
    }
}

/// <summary>The small popup that asks for a friend's name.</summary>
public class PopupAddFriends : MyDebugableComponent
{
    public InputField? inputField;

    protected override void Start() => inputField?.ActivateInputField();

    public void OnClickAdd()
    {
        Quarnel.Audio.PlayClick();
        // The typed name is sent in upper case, so "ana" becomes "ANA"; the invariant form gives
        // the same result under any system language. A missing field sends an empty name.
        LobbySession.Friends?.AddRequest((inputField.Exists() ? inputField.Text : "").ToUpperInvariant());
        PopupManager.instance.ClosePopup(true);
    }

    public void OnClickCancel()
    {
        Quarnel.Audio.PlayClick();
        PopupManager.instance.ClosePopup(false);
    }
}
