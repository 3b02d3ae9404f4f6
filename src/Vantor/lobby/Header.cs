/*
 * Drives the menu's top bar by pushing global player state into optional UI references, so nearly
 * every write is guarded by an existence check. Awake registers the instance and the level
 * handler; Start runs a routine that draws the first values, subscribes to coin and avatar
 * changes, then waits for the friends session before hooking the friend list and clan requests.
 * OnDestroy undoes the Globals and friend-list subscriptions. Clan checks answer through a
 * callback that binds or unbinds a button, and the layout routine looks at that button when
 * deciding whether to show it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The bar along the top of a main menu: the player's avatar, name, level, patent and energy,
/// the friends button with its alert, the clan buttons, the store, settings and map switch. It
/// follows the global player state and rearranges itself for the private room.
/// </summary>
public partial class Header : MyDebugableComponent
{
    public const string LayoutRoom = "friendsRoom";
    public const string LayoutNormal = "normal";
    public const float EnergyFontSize = 34;

    /// <summary>
    /// The raw reference may outlive its component; outside callers go through Instance, which
    /// turns a destroyed header into null.
    /// </summary>
    private static Header? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<Header?> instanceSlot = new();

    /// <summary>The header of the current main menu; none elsewhere.</summary>
    public static Header? Instance => instance.Exists() ? instance : null;

    /// <summary>Received friend invitations when the header last started.</summary>
    public static int friendsInviteCount { get => friendsInviteCountSlot.Value; set => friendsInviteCountSlot.Value = value; }
    private static readonly HostLocal<int> friendsInviteCountSlot = new();

    public Text? textName, textLevel, textEnergy, textClanTag;
    public Image? progressBarLevel, progressBarEnergy, imageAvatar, patentImage, clanPicture, alertFriends;
    public List<Sprite> patents = new();
    public SceneObject? framePivot, buttonFullscreen, buttonChangeMode, buttonStore, ClanRequests;
    public RectTransform? UserUI, DarkBackgroundColor, ButtonFriends, ButtonSettings, ButtonSuporte;
    public Models.NavigationDefinition? friendsPanel, EnergyPackStore, ClanRequestAction;
    /// <summary>
    /// Width to height ratio from which the room layout counts as wide: 16 / 8.9 is about 1.798, so
    /// 1920x1080 (1.778) is not wide and 2400x1080 (2.222) is.
    /// </summary>
    public Vector2 friendsRoomlimitAspectRatio = new(16, 8.9f);
    /// <summary>
    /// Decides whether the normal layout shows the fullscreen button; StartUp resets it to false.
    /// </summary>
    public bool btFullScreenActive;

    /// <summary>The level as the header shows it.</summary>
    public string levelText = "";

    private FriendsController? friends;
    private Routine? layout;

    /// <summary>The layout last asked for.</summary>
    public string LayoutMode { get; private set; } = LayoutNormal;

    protected override void Awake()
    {
        instance = this;
        Globals.onLevelUpdate += OnNivelUpdate;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still points here, so a header destroyed after its
        // successor awoke does not wipe the successor's registration.
        if (ReferenceEquals(instance, this)) instance = null;
        Globals.onLevelUpdate -= OnNivelUpdate;
        // Start adds this handler and the next, so they may be missing if the header dies early;
        // removing an absent handler does nothing.
        Globals.onCoinsUpdate -= OnCoinsChanged;
        Globals.onPlayerAvatarUpdate -= OnUpdatePlayerAvatar;
        if (friends is not null) friends.OnBuddyListUpdate -= UpdateFriendList;
    }

    protected override void Start() => StartRoutine(StartUp());

    /// <summary>
    /// Everything that can be drawn from Globals comes first, because the routine may then wait any
    /// number of frames for the friends session.
    /// </summary>
    private IEnumerator StartUp()
    {
        if (Globals.HasToRefreshEnergy)
        {
            // Cleared before the reload is requested, so one raised flag leads to one reload.
            Globals.HasToRefreshEnergy = false;
            onRefreshUserData();
        }
        // Zero points give an empty bar without asking for a percentage, and a negative percentage
        // is raised to 0.
        if (progressBarLevel.Exists())
            progressBarLevel.FillAmount = Globals.playerPoints == 0 ? 0 : Math.Max(0, Globals.GetNextLevelPercentage(Globals.playerPoints));
        if (textName.Exists()) textName.Value = Globals.playerNickname ?? "";
        OnUpdatePlayerAvatar(Globals.playerAvatarSprite);
        OnNivelUpdate();
        Globals.onCoinsUpdate += OnCoinsChanged;
        Globals.onPlayerAvatarUpdate += OnUpdatePlayerAvatar;
        btFullScreenActive = false;
        if (buttonFullscreen.Exists()) buttonFullscreen.SetActive(false);
        // The patent number counts from 1 while the list counts from 0. With 5 sprites, patent 0
        // is clamped to 1 and takes index 0, and patent 9 is clamped to 5 and takes index 4.
        if (patentImage.Exists() && patents.Count > 0)
            patentImage.Sprite = patents[Math.Clamp(Globals.playerPatent, 1, patents.Count) - 1];
        UpdateClanButton();
        // The task is discarded, so the routine does not wait for it; its expected failures are
        // logged inside the method.
        _ = CheckUserClanRequests();
        if (buttonStore.Exists()) buttonStore.SetActive(true);
        OnUpdateCoins(Globals.playerCoins);
        while (LobbySession.Friends is null) yield return null;
        friends = LobbySession.Friends;
        // Taken before subscribing, as the baseline that UpdateFriendList compares against:
        // invitations already waiting now do not light the mark.
        friendsInviteCount = friends.invitesReceived.Count;
        friends.OnBuddyListUpdate += UpdateFriendList;
        ClanEvents.UserClanRequestUpdate.ObserveEvent(this, UpdateClanRequests);
    }

    /// <summary>Shows the player's level id.</summary>
    public void OnNivelUpdate()
    {
        levelText = Globals.playerLevel.IdNivel.ToString(CultureInfo.InvariantCulture);
        if (textLevel.Exists()) textLevel.Value = levelText;
    }

    private void OnCoinsChanged() => OnUpdateCoins(Globals.playerCoins);

    /// <summary>Reloads the player's data (after a match, after a tournament sign-up) and redraws the energy.</summary>
    public virtual void onRefreshUserData() =>
        Globals.ReloadPlayerData(() =>
        {
            // The answer may arrive after a scene change has destroyed this header, hence the
            // check before touching its UI.
            if (this.Exists()) OnUpdateCoins(Globals.playerCoins);
        });

    private void OnUpdateCoins(decimal coins)
    {
        // A maximum of zero or less would break the division, so the bar is then simply full with
        // any coins and empty without. Otherwise 150 of 200 fills 0.75, and 250 of 200 gives 1.25,
        // cut to 1.
        if (progressBarEnergy.Exists())
            progressBarEnergy.FillAmount = Globals.gameMaxCoins <= 0 ? (coins > 0 ? 1 : 0) : Math.Clamp((float)(coins / Globals.gameMaxCoins), 0, 1);
        if (!textEnergy.Exists()) return;
        textEnergy.FontSize = EnergyFontSize;
        // Fractions are dropped, not rounded, so 12.9 shows "12" and the bar never claims a whole
        // unit the player lacks; negative amounts show "0".
        textEnergy.Value = coins < 0 ? "0" : decimal.Truncate(coins).ToString(CultureInfo.InvariantCulture);
    }

    // A missing picture shows the drawn figure; loading pictures is the REST client's.
    private void OnUpdatePlayerAvatar(Sprite? avatar)
    {
        if (!imageAvatar.Exists()) return;
        imageAvatar.Sprite = avatar ?? LobbyArt.Human;
        // The frame is rebuilt with each avatar update, using the inventory's current frame id.
        if (framePivot.Exists()) ApplyFrameById(GlobalsInventario.FrameId);
    }

    public void ApplyFrameById(int id)
    {
        if (!framePivot.Exists()) return;
        // Iterates over a copy, since destroying children may change the collection being walked.
        // The old frame goes even when the id has no template, which leaves the avatar unframed.
        foreach (var child in framePivot.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        if (InventoryManager.instance?.GetAvatarFrameById(id)?.frameTemplate is { } template) SceneObject.Instantiate(template, framePivot.Transform);
    }

    // ---------- Friends ----------

    private void UpdateFriendList()
    {
        // Lights the mark only when the count has grown past the baseline: with 3 at start, 3
        // keeps it off and 4 turns it on.
        if (alertFriends.Exists() && friends is not null) alertFriends.SceneObject.SetActive(friends.invitesReceived.Count > friendsInviteCount);
    }

    public void OnClickFriends()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // The panel opens only in a scene with an object tagged CanvasMain and with a panel
        // definition assigned; the alert mark below is hidden either way.
        if (SceneObject.FindWithTag("CanvasMain").Exists() && friendsPanel is not null)
        {
            var panel = PanelsService.Instance?.Process(friendsPanel);
            if (panel.Exists()) panel.Transform.SetAsLastSibling();
        }
        if (alertFriends.Exists()) alertFriends.SceneObject.SetActive(false);
    }

    // ---------- Clans ----------

    private async Task CheckUserClanRequests()
    {
        // Callers discard the returned task, so these failures must be logged here or they would
        // pass unnoticed.
        try { await UpdateClanRequestsAsync(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            error("Exception | Check User Clan Request | " + e.Message);
        }
    }

    private void UpdateClanRequests() => _ = CheckUserClanRequests();

    // The resolver answers only when it could check; a failed check leaves the mark as it is.
    private Task UpdateClanRequestsAsync()
    {
        // The result comes through the ShowClanRequests callback, not through the returned task,
        // which is already complete. Without a resolver the answer counts as "no requests" and the
        // button is unbound.
        if (ClanBridge.Resolver is { } resolver) resolver.CheckRequests(ShowClanRequests);
        else ShowClanRequests(false);
        return Task.CompletedTask;
    }

    private void ShowClanRequests(bool any)
    {
        // As a callback this can run after the header or its button is gone.
        if (!this.Exists() || !ClanRequests.Exists()) return;
        if (any)
        {
            UtilitiesService.ButtonSetup(this, ClanRequests, OpenUserClanRequestsList);
            // Requests that arrive after the layout show the button too; the room layout places it itself.
            if (LayoutMode != LayoutRoom && !IsArranging) ClanRequests.SetActive(true);
        }
        else UtilitiesService.ButtonSetup(this, ClanRequests, (Action?)null);
    }

    public void OpenUserClanRequestsList()
    {
        if (ClanRequestAction is null)
        {
            debug(string.Format(CultureInfo.InvariantCulture, "Exception | Open User Clan Request List | ClanRequestAction is invalid : >>{0}<<", ClanRequestAction), true);
            return;
        }
        var popup = PanelsService.Instance?.Process(ClanRequestAction);
        // The popup's list gets a reference back to this header when both the popup and its
        // controller are found.
        if (popup.Exists() && popup.GetComponentInChildren<PopupUserrequestsController>() is { } list) list.ParentController = this;
    }

    public void DisableUserClanRequests()
    {
        // The pattern matches a null list as well as an empty one, so the button loses its action
        // in both cases and keeps it while any request remains.
        if (ClanService.UserRequests is not { Count: > 0 } && ClanRequests.Exists()) UtilitiesService.ButtonSetup(this, ClanRequests, (Action?)null);
        // A clan just joined shows on the home screen's badge.
        if (GlobalsClan.Clan is not null && MainMenuHomeController.instance?.ClanBadgeController is { } badge && badge.Exists()) ClanBridge.Resolver?.ConfigureBadge(badge);
    }

    /// <summary>The older clan button's caption without a clan.</summary>
    [TextKey] public const string NoClanKey = "MainMenu.Header.Clan";

    /// <summary>Redraws the older clan button: the clan's shield and tag, or the empty shield and a caption without one.</summary>
    public void UpdateClanButton()
    {
        var clan = Globals.playerClan;
        var style = VantorStyle.Current;
        // An id of -1 means "no clan", just like a null clan.
        if (clan is { Id: not -1 })
        {
            if (textClanTag.Exists())
            {
                textClanTag.Value = clan.Tag;
                textClanTag.Color = style.Trim;
            }
            // The callback works on the image held at the time of the request and checks that it
            // still exists when the sprite arrives. A null sprite leaves the present picture
            // alone.
            var picture = clanPicture;
            ServerManager.instance.GetAvatarSprite(Cla.ShieldPicture(clan.IdEscudo), sprite =>
            {
                if (!picture.Exists() || sprite is null) return;
                picture.Sprite = sprite;
                // White removes the muted tint that the branch without a clan puts on the same
                // image.
                picture.Color = Color.White;
            });
        }
        else
        {
            if (textClanTag.Exists())
            {
                textClanTag.Value = LanguageManager.TextById(NoClanKey) ?? NoClanKey;
                textClanTag.Color = style.Theme.TextMuted;
            }
            if (clanPicture.Exists())
            {
                clanPicture.Sprite = ClanShields.Blank;
                clanPicture.Color = style.Theme.TextMuted;
            }
        }
        ShowClanAlert();
    }

    /// <summary>Clears the alert and opens the older clan screen over the menu, once.</summary>
    public void OnClickMyClan()
    {
        // The flag must be cleared first, because ShowClanAlert sets the mark from it.
        HAS_CLAN_ALERT = false;
        ShowClanAlert();
        if (SceneObject.FindFirstObjectByType<ScreenClan>().Exists()) return;
        var template = Host.Resources.Load<SceneObject>(ScreenClan.ResourceName);
        if (template is null) return;
        // Above the home panel and its clan badge, below warnings and popups; a scene change closes it.
        if (PanelsService.Instance is { } panels && panels.Open(Models.WindowType.SubMenu, template, false, false, null).Exists()) return;
        // Reached when there is no panel service or it opened nothing: the screen becomes a
        // sibling of the header, and the header then moves last so that it stays in front.
        SceneObject.Instantiate(template, Transform.Parent);
        Transform.SetAsLastSibling();
    }

    public void OnClickSeeClan() => OnClickMyClan();

    // ---------- Other handlers ----------

    public void OnClickProfile()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        ServerManager.instance.OpenNewProfilePopup(Globals.playerIdVantorGames);
    }

    public void OnClickFullscreen() => Quarnel.Audio.Play("Click", 1f, 1f, true);

    public void OnClickLogoVantor() => Globals.ShowMoreGames(1);

    public void OnClickEnergyStore()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (EnergyPackStore is not null) PanelsService.Instance?.Process(EnergyPackStore);
    }

    public void refreshServer()
    {
        ServerManager.instance.ShowWaitingAnim("refreshServer");
        SFS.Vantor?.StartRefresh();
    }

    public void switchChangeModeButton(bool show)
    {
        // Writes only on a real change, so repeated calls do not touch the object again.
        if (buttonChangeMode.Exists() && buttonChangeMode.ActiveSelf != show) buttonChangeMode.SetActive(show);
    }

    /// <summary>Switches between the classic and the Roman main menu; the connection stays.</summary>
    public void ChangeMode()
    {
        // The map type is set before the scene change is requested, so code in the new menu
        // already reads the new map. Other map types do nothing.
        switch (World.MapType)
        {
            case MapType.ROMA:
                World.SetMapType(MapType.CLASSIC);
                SceneManager.instance.ChangeScene(MainMenuScene.Classic, true);
                break;
            case MapType.CLASSIC:
                World.SetMapType(MapType.ROMA);
                SceneManager.instance.ChangeScene(MainMenuScene.Roma, true);
                break;
        }
    }

    // ---------- Layout ----------

    /// <summary>The room layout for "friendsRoom", the normal one for anything else.</summary>
    public void RearrangeLayoutItems(string mode)
    {
        LayoutMode = mode == LayoutRoom ? LayoutRoom : LayoutNormal;
        // A layout still running is stopped first; otherwise two routines would place the same
        // elements in turn and mix both layouts.
        layout?.Stop();
        layout = StartRoutine(Rearrange(LayoutMode == LayoutRoom));
    }

    /// <summary>The layout routine is still placing elements.</summary>
    public bool IsArranging => layout is { IsRunning: true };

    /// <summary>
    /// Places one element per frame and animates them at the end. In the room most elements show
    /// only on a wide screen, while the normal layout shows them regardless of width.
    /// </summary>
    private IEnumerator Rearrange(bool room)
    {
        // The cast keeps the fraction; integer division would turn 1920 / 1080 into 1.
        bool wide = (float)Screen.Width / Screen.Height >= friendsRoomlimitAspectRatio.X / friendsRoomlimitAspectRatio.Y;
        // Read once before anything moves, so the later offsets agree with each other. For energy,
        // the bar's parent is what gets moved, not the bar itself.
        bool fullscreenActive = buttonFullscreen.Exists() && buttonFullscreen.ActiveSelf;
        var energy = progressBarEnergy.Exists() ? progressBarEnergy.Transform.Parent as RectTransform : null;

        if (DarkBackgroundColor.Exists()) DarkBackgroundColor.SceneObject.SetActive(room);
        yield return null;
        Place(UserUI, room ? wide : true, room ? new(0, 0.5f) : new(0.5f, 0.5f), new(0.5f, 0.5f), x: room ? 850 : 82);
        yield return null;
        Place(ClanRequests?.RectTransform, room ? wide : true, room ? new(0, 1) : new(0.5f, 1), new(0.5f, 1), x: room ? 480 : -290, keepShown: true);
        yield return null;
        Place(energy, room ? wide : true, room ? new(0, 1) : new(0.5f, 1), new(0.5f, 1), position: room ? new(175, -225) : new(-90, -60));
        yield return null;
        // The room leaves an inactive fullscreen button untouched; the normal layout always places
        // it and shows it by btFullScreenActive.
        if (room ? fullscreenActive : true)
            Place(buttonFullscreen?.RectTransform, room ? wide : btFullScreenActive, room ? new(1, 1) : new(0.5f, 1), new(1, 1), x: room ? -175 : 512);
        yield return null;
        // In the room the buttons line up from the right edge in steps of 100. With fullscreen at
        // -175, settings sits at -275 and friends at -375; without it, both move one step right to
        // -175 and -275.
        Place(ButtonFriends, room ? wide : true, room ? new(1, 1) : new(0.5f, 1), room ? new(1, 1) : new(0.5f, 1), x: room ? (fullscreenActive ? -375 : -275) : 280);
        yield return null;
        Place(ButtonSettings, room ? wide : true, room ? new(1, 1) : new(0.5f, 1), new(1, 1), x: room ? (fullscreenActive ? -275 : -175) : 422);
        yield return null;
        if (ButtonSuporte.Exists() && ButtonSuporte.SceneObject.GetComponent<UI_ChangeObjectByAspectRatio>() is { } change) change.forceMinSize = room;
        yield return null;
        // Runs last so animations start from the final positions; missing or hidden elements are
        // skipped.
        foreach (var rt in new[] { DarkBackgroundColor, UserUI, ClanRequests?.RectTransform, energy, buttonFullscreen?.RectTransform, ButtonFriends, ButtonSettings, ButtonSuporte })
            if (rt.Exists() && rt.SceneObject.ActiveInHierarchy) rt.SceneObject.GetComponent<AnimateComponent>()?.RunAnimations();
        yield return null;
    }

    // The clan-request button's own binding decides whether it shows; the layout shows it only when bound.
    private void Place(RectTransform? rt, bool shown, Vector2 anchor, Vector2 pivot, float? x = null, Vector2? position = null, bool keepShown = false)
    {
        if (!rt.Exists()) return;
        // Anchors and pivot come before the position, which is measured relative to them.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        // A full position wins over x; x alone replaces the horizontal value and keeps the present
        // Y, and with neither the position stays.
        rt.AnchoredPosition = position ?? new Vector2(x ?? rt.AnchoredPosition.X, rt.AnchoredPosition.Y);
        // Can only turn showing off: an element that was to be shown stays hidden when it carries
        // no Button component.
        if (keepShown && shown) shown = rt.SceneObject.GetComponent<Button>() is not null;
        rt.SceneObject.SetActive(shown);
    }
}

/// <summary>Lets a button outside the header switch between the classic and the Roman main menu.</summary>
public class HeaderWrapper : MyDebugableComponent
{
    /// <summary>
    /// Does nothing when no header exists in the current scene.
    /// </summary>
    public void ChangeMode() => Header.Instance?.ChangeMode();
}
