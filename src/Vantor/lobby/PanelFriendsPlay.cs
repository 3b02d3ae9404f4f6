/*
 * Lists the friends who can be invited to the current room and slides that list in and out. Start
 * and each buddy event call UpdateFriendList, which runs Redraw; it filters the buddy list against
 * the room's names and CanAcceptPlayer, then builds one FriendSnippetPlay per friend and keeps
 * them in friends. Clicking a row's invite button puts it in a waiting state and sends the
 * invitation, and UpdatePlayerRequest later finds the row by id and makes it ready again. Opening
 * and closing only move the panel and are independent of the redraw.
 */
using System.Collections;
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The private room's sliding panel of the friends the owner can invite into a seat right now:
/// online, not in a room or match, not in this room, and not holding a seat from outside it.
/// </summary>
public class PanelFriendsPlay : Singleton<PanelFriendsPlay>
{
    /// <summary>
    /// Anchored X targets for panelRect: Slide moves it to -218 when opened and to 318 when closed.
    /// </summary>
    public const float OpenX = -218;
    public const float ClosedX = 318;
    public const float SlideSeconds = 0.4f;
    /// <summary>
    /// Panel heights chosen by Redraw: 185 when nobody can be invited and the message shows, 766
    /// when there are rows to scroll.
    /// </summary>
    public const float EmptyHeight = 185;
    public const float ListHeight = 766;

    /// <summary>Whether a friend may be offered for a seat; none offers everyone.</summary>
    public Func<string, bool>? CanAcceptPlayer { get; set; }

    private readonly MyObservableEvent onOpen = new("PanelFriendsPlay_onOpen");
    private readonly MyObservableEvent onClose = new("PanelFriendsPlay_onClose");
    public MyIObservable OnOpen => onOpen;
    public MyIObservable OnClose => onClose;

    public SceneObject? templateFriendSnippetPlay;
    public RectTransform? panelRect;
    public RectTransform? arrowRect;
    public SceneObject? message;
    public SceneObject? scrollView;
    public Transform? content;
    public VerticalLayoutGroup? contentLayout;

    public bool isOpen { get; private set; }
    /// <summary>
    /// Replaced by a new list on each redraw that gets past the room check; it holds the rows that
    /// were configured, in display order.
    /// </summary>
    public List<FriendSnippetPlay> friends { get; private set; } = new();
    /// <summary>
    /// True from the start of a redraw until its last layout step, and used by Redraw to keep a
    /// second one from running beside it.
    /// </summary>
    public bool isConfiguring { get; private set; }

    /// <summary>Times a refresh of the list was asked for.</summary>
    public int Refreshes { get; private set; }

    private FriendsController? subscribed;

    /// <summary>The names of the joined room's users; none without a joined room. A staged view replaces it.</summary>
    internal static Func<IReadOnlyList<string>?> JoinedRoomNames { get => JoinedRoomNamesSlot.Value; set => JoinedRoomNamesSlot.Value = value; }
    /// <summary>
    /// By default the names are read afresh on each call. A missing connection and a missing room
    /// both give null, which Redraw treats differently from an empty list.
    /// </summary>
    private static readonly HostLocal<Func<IReadOnlyList<string>?>> JoinedRoomNamesSlot = new(() => () =>
        SFS.Vantor?.sfs?.LastJoinedRoom is { } room ? room.UserList.Select(u => u.Name).ToList() : null);

    public bool IsOpen => isOpen;

    protected override void Awake()
    {
        // The panel starts closed, so the arrow's parent starts hidden; Open shows it and Close
        // hides it again.
        if (arrowRect?.Parent is { } arrowParent) arrowParent.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        subscribed = LobbySession.Friends;
        if (subscribed is not null) subscribed.OnBuddyListUpdate += UpdateFriendList;
        UpdateFriendList();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnBuddyListUpdate -= UpdateFriendList;
        base.OnDestroy();
    }

    public void UpdateFriendList()
    {
        // Counted before the active test, so requests that start no redraw are included.
        Refreshes++;
        if (SceneObject.ActiveInHierarchy) StartRoutine(Redraw());
    }

    private IEnumerator Redraw()
    {
        // Calls that come during a running redraw end here.
        if (isConfiguring) yield break;
        isConfiguring = true;
        // The room and the buddies are read a frame after the request, so changes from further
        // events in that frame are still picked up although their own calls end at the guard.
        yield return null;
        var inRoom = JoinedRoomNames();
        // Outside a room there is nothing to invite to: the present rows and height stay as they
        // are, and the flag must be released or no later redraw could run.
        if (inRoom is null)
        {
            isConfiguring = false;
            yield break;
        }
        if (content.Exists())
            foreach (var child in content.Children.ToArray())
                if (!child.SceneObject.Name.Contains("Separator", StringComparison.Ordinal)) SceneObject.Destroy(child.SceneObject);
        friends = new List<FriendSnippetPlay>();
        var offered = new List<Buddy>();
        // BuddyList is enumerated directly, and a collection that changes under its enumerator
        // throws InvalidOperationException. The friends gathered up to then are still shown.
        try
        {
            var names = inRoom.ToHashSet(StringComparer.Ordinal);
            foreach (var buddy in LobbySession.Friends?.BuddyList ?? Array.Empty<Buddy>())
            {
                var inGame = FriendsController.GetVar(buddy, FriendsController.InGameVariable);
                // A friend without the in-game variable is left out, as is one whose value is not
                // a bool: only an explicit false counts as free. Names are compared by exact case.
                if (inGame is null || !buddy.IsOnline || names.Contains(buddy.Name)) continue;
                if (!inGame.TryGetBool(out bool playing) || playing) continue;
                if (CanAcceptPlayer is { } accept && !accept(buddy.Name)) continue;
                offered.Add(buddy);
            }
        }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning("[PanelFriendsPlay] " + e.Message);
        }
        bool any = offered.Count > 0;
        message?.SetActive(!any);
        scrollView?.SetActive(any);
        // Only the height changes; the with expression keeps the width.
        if (panelRect.Exists()) panelRect.SizeDelta = panelRect.SizeDelta with { Y = any ? ListHeight : EmptyHeight };
        if (templateFriendSnippetPlay is not null && content.Exists())
            foreach (var buddy in offered)
            {
                var row = SceneObject.Instantiate(templateFriendSnippetPlay, content).GetComponent<FriendSnippetPlay>();
                if (row is null) continue;
                row.Configure(buddy);
                friends.Add(row);
            }
        yield return null;
        // Two different spacing values on separate frames give the layout group a change to react
        // to after the rows exist. It ends at 2, and the flag stays set until then.
        if (contentLayout.Exists()) contentLayout.Spacing = 2.1f;
        yield return null;
        if (contentLayout.Exists()) contentLayout.Spacing = 2;
        isConfiguring = false;
    }

    /// <summary>The server's answer to an invitation: that friend's row is ready again.</summary>
    public void UpdatePlayerRequest(int idVantor)
    {
        // Rows can be destroyed while they are still in the list, hence the Exists test. An id
        // that matches no row does nothing.
        foreach (var row in friends)
            if (row.Exists() && row.buddyIdVantor == idVantor) row.UpdatePlayerRequest();
    }

    public void OnClickArrow()
    {
        Quarnel.Audio.PlayClick();
        if (isOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (isOpen) return;
        // Fired before isOpen changes, here and in Close, so a listener that runs at once still
        // reads the old state.
        onOpen.FireEvent();
        if (arrowRect.Exists()) arrowRect.LocalScale = Vector3.One;
        Slide(OpenX);
        isOpen = true;
        if (arrowRect?.Parent is { } arrowParent) arrowParent.SceneObject.SetActive(true);
    }

    public void Close()
    {
        if (!isOpen) return;
        onClose.FireEvent();
        // Mirrors the arrow on X so that it points the other way; Open restores it with a scale of
        // one.
        if (arrowRect.Exists()) arrowRect.LocalScale = new Vector3(-1, 1, 1);
        Slide(ClosedX);
        isOpen = false;
        if (arrowRect?.Parent is { } arrowParent) arrowParent.SceneObject.SetActive(false);
    }

    private void Slide(float x)
    {
        if (!panelRect.Exists()) return;
        var rt = panelRect;
        // The tween reads its start from the current position and writes X alone, so a panel moved
        // halfway starts from where it is and keeps its Y.
        Tween.To(rt, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, SlideSeconds);
    }
}

/// <summary>One friend the owner can invite: name, avatar, status and the invite button.</summary>
public class FriendSnippetPlay : MyDebugableComponent
{
    public static readonly Color Orange = new(0.9490196f, 0.47843137f, 0.08627451f, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    [TextKey]
    public static class Keys
    {
        public const string Online = "FriendScreen.Snippet.Online";
        public const string IncompatibleVersion = "FriendScreen.Snippet.IncompatibleVersion";
    }

    public Image? background;
    public Image? imageAvatar;
    public Text? textName;
    public Text? textStatus;
    public Button? buttonAdd;
    public SceneObject? miniWaiting;
    public int buddyIdVantor;
    public string buddyName = "";
    public string buddyAvatar = "";

    /// <summary>Whether the friend's client speaks this protocol version.</summary>
    public bool Compatible { get; private set; }

    protected override void Start()
    {
        miniWaiting?.SetActive(false);
        buttonAdd?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Expects a fresh row, as Redraw supplies: it can turn the button's Interactable off but never
    /// turns it back on.
    /// </summary>
    public void Configure(Buddy buddy)
    {
        buddyName = buddy.Name;
        if (textName.Exists()) textName.Value = buddyName;
        if (FriendsController.GetVar(buddy, FriendsController.AvatarVariable) is { } a && a.TryGetText(out var avatar)) buddyAvatar = avatar;
        buddyIdVantor = FriendsController.IdOf(buddy) ?? 0;
        // A missing or non-integer version counts as incompatible, the same as a different number.
        Compatible = FriendsController.GetVar(buddy, FriendsController.VersionVariable) is { } v && v.TryGetInt(out int version) && version == FriendsController.ProtocolVersion;
        var image = imageAvatar;
        ServerManager.instance.GetAvatarSprite(buddyAvatar, sprite =>
        {
            if (sprite is not null && image.Exists()) image.Sprite = sprite;
        });
        buttonAdd?.SceneObject.SetActive(true);
        if (textName.Exists()) textName.Color = Orange;
        if (textStatus.Exists())
        {
            textStatus.Color = Orange;
            textStatus.Value = LanguageManager.TextById(Keys.Online) ?? "";
        }
        if (background.Exists()) background.Color = Color.White;
        // The row has been set up as invitable by now; an incompatible friend stays listed, but
        // with a red status and a button that cannot be pressed.
        if (Compatible) return;
        if (buttonAdd.Exists()) buttonAdd.Interactable = false;
        if (textStatus.Exists())
        {
            textStatus.Value = LanguageManager.TextById(Keys.IncompatibleVersion) ?? "";
            textStatus.Color = Red;
        }
    }

    /// <summary>
    /// Undoes OnClickAddWaiting, whatever the answer to the invitation was.
    /// </summary>
    public void UpdatePlayerRequest()
    {
        miniWaiting?.SetActive(false);
        buttonAdd?.SceneObject.SetActive(true);
    }

    public void OnClickProfile()
    {
        Quarnel.Audio.PlayClick();
        ServerManager.instance.OpenNewProfilePopup(buddyIdVantor, null);
    }

    public void OnClickAdd()
    {
        // A redirect that returns true has dealt with the click itself, so the row does not enter
        // the waiting state and no invitation is sent.
        if (GameRoomContext.AddFriendRedirect is { } redirect && redirect(buddyName)) return;
        // The waiting state comes before the request, so an answer handled during the call is not
        // overwritten by it.
        OnClickAddWaiting();
        LobbySession.Friends?.InviteRequest(buddyName);
    }

    /// <summary>The row while its invitation waits for the answer.</summary>
    internal void OnClickAddWaiting()
    {
        // Hiding the button also keeps the same friend from being invited twice from this row
        // while the answer is pending.
        miniWaiting?.SetActive(true);
        buttonAdd?.SceneObject.SetActive(false);
    }
}
