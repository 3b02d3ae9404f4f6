/*
 * Keeps one seat's picture in step with its occupant: SetPlayer draws somebody in, ClearSlot draws
 * the seat free, and User records what was last drawn so that a repeated call can return early.
 * playWithFriends picks the private or the ranked look, and IsPlayerSlot tells a private player
 * seat from a spectator seat. Awake attaches the button handlers, so the template's fields must be
 * filled before it runs. Clicks do not redraw the seat; they go to SFS.Vantor, a bound callback or
 * the friends panel, and the picture follows when SetPlayer or ClearSlot is next called.
 */
using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// One seat of a room screen with its own controls. A ranked-room seat only shows that somebody
/// sits there, as a numbered waiting player; a private-room seat shows the seat colour, the
/// occupant's name, avatar and patent, its marks and the owner's controls. Every part of the
/// template is optional: each is tested before use.
/// </summary>
public class PlayerSlotRoom : MyDebugableComponent
{
    [TextKey] public const string RankedNameKey = "MainMenu.Lobby.Ranked.PlayerNameWaiting";
    public const string CaptionSetupOwner = "Clique aqui para posicionar-se";
    public const string CaptionInvite = "Clique aqui para convidar";
    public const float GhostAlpha = 0.5f;

    public Image? tintImage;
    public List<Image> tintImages = new();
    public List<SceneObject> disableWhenEmpty = new();
    public Image? avatarImage;
    public SceneObject? miniLoading;
    public Image? borderImage;
    public Image? crownImage;
    public Button? btKick;
    public Button? btnGoToSpectator;
    public Button? btnGoToPlayers;
    public SceneObject? goImagePlayer, goImageBot, goImageEmpty, goImageHost, goImageFriend;
    public Button? btnNext;
    public Button? btnPrevious;
    public SceneObject? goBtnNext, goBtnPrevious;
    /// <summary>
    /// Images that ChangeAllTransparency is told to pass over when a ghost occupant fades the seat.
    /// </summary>
    public List<Image> ignoreImages = new();
    public SceneObject? AvatarContainer;
    public int index;
    /// <summary>
    /// The value -1 stands for a free seat: ClearSlot puts it back, and OnClickSlot reads it to
    /// tell a taken seat from a free one.
    /// </summary>
    public int playerVantorId = -1;
    /// <summary>
    /// Counts from 1, while PatentUtil.GetPatent is asked with one less: patent 1 fetches entry 0.
    /// </summary>
    public int playerPatent = 1;
    public bool IsPlayerSlot { get; set; } = true;
    public Text? playerNameText;
    public InputField? ifName;
    public Image? imgNameBackground;
    public bool playWithFriends;
    public SceneObject? userIcon;
    public PanelFriendsPlay? panelFriends;
    public Image? patentImage;
    /// <summary>
    /// The number written after the waiting caption of a ranked seat. SetPlayer reads it while
    /// drawing, so it has to be set beforehand.
    /// </summary>
    public int playerValor;
    public Sprite? spriteNull;
    public PointerEvents? PointerEvents;
    /// <summary>The room screen's pulse a private seat's caption blinks with; none leaves it steady.</summary>
    public MyIObservable<float>? Pulse;

    /// <summary>
    /// Has three states: InitUser before the first drawing, null once ClearSlot has drawn the seat
    /// free, and otherwise the occupant. FollowPulse relies on the difference, because it starts
    /// the blink at once on null alone.
    /// </summary>
    public ISFSUser? User { get; private set; } = InitUser.Instance;
    /// <summary>
    /// Null until the first ClearSlot; afterwards the set-up flag the free seat was last drawn
    /// with, kept to notice when its caption is out of date.
    /// </summary>
    public bool? HasToSetupOwner { get; private set; }
    public MyObservableToggle<float>? blinkHandler;
    public bool IsUser { get; private set; }
    /// <summary>The colour the seat was last drawn with.</summary>
    public Color SeatColor { get; private set; } = Color.White;

    private bool wasGhostValue;
    /// <summary>
    /// Whether the seat is faded as a ghost at the moment. DrawPrivate and ClearSlot test it before
    /// touching transparency, so the fade is applied on a change and not at every drawing.
    /// </summary>
    public bool wasGhost
    {
        get => wasGhostValue;
        set
        {
            log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "setting wasGhost = {0} for {1}", value, SceneObject.Name));
            wasGhostValue = value;
        }
    }

    public Action? onClickCustomBind;
    public Action<PlayerSlotRoom>? onClickGoToSpectatorBind, onClickGoToPlayersBind;
    public Func<bool>? hasSpectatorSlotBind, hasPlayersSlotBind;

    protected override void Awake()
    {
        if (playWithFriends && Pulse is not null) blinkHandler = new MyObservableToggle<float>(Pulse, setTxtTransparency);
        if (btKick.Exists()) btKick.MyAddClickListener(OnClickKick);
        if (btnNext.Exists()) btnNext.MyAddClickListener(onClickNext);
        if (btnPrevious.Exists()) btnPrevious.MyAddClickListener(onClickPrevious);
        // The same flag is tested again in DrawPrivate before a move button is shown.
        if (Globals.DarkFeaturesConfig.IsSpectatorEnabled)
        {
            if (btnGoToPlayers.Exists()) btnGoToPlayers.MyAddClickListener(onClickGoToPlayers);
            if (btnGoToSpectator.Exists()) btnGoToSpectator.MyAddClickListener(onClickGoToSpectator);
        }
    }

    protected override void Start()
    {
        if (playWithFriends)
        {
            panelFriends = Singleton<PanelFriendsPlay>.SINGLETON;
            if (!panelFriends.Exists()) log("panel friends is null");
        }
        // The private template leaves the add-bot button visible, so a guest's seat has to hide it
        // here. The two Show methods test ownership themselves and do not bring it back for a
        // guest.
        if (!GameRoomContext.IsOwner)
        {
            HideNextButton();
            HidePreviousButton();
        }
    }

    protected override void OnDestroy()
    {
        // The pulse belongs to the screen, so a destroyed seat must let go of it or
        // setTxtTransparency would go on being called for a label that is gone.
        blinkHandler?.StopObserving();
        base.OnDestroy();
    }

    // ---------- Offered to the template and the room screens ----------

    /// <summary>The room screen's pulse, for a seat made before the screen could hand it over.</summary>
    public void FollowPulse(MyIObservable<float> pulse)
    {
        // A seat keeps its first handler: a later pulse is ignored, and a ranked seat takes none.
        if (!playWithFriends || blinkHandler is not null) return;
        Pulse = pulse;
        blinkHandler = new MyObservableToggle<float>(pulse, setTxtTransparency);
        // If ClearSlot ran before there was a handler, its StartObserving call did nothing, so the
        // blink of a free seat is started here. An occupied seat stays steady until it is cleared.
        if (User is null) blinkHandler.StartObserving();
    }

    public void SetIndex(int i) => index = i;
    public void UpdateIsInPlayers(bool isInPlayers) => IsPlayerSlot = isInPlayers;
    public void BindOnClick(Action? action) => onClickCustomBind = action;

    public void BindOnGoToSpectator(Action<PlayerSlotRoom>? toSpectators, Action<PlayerSlotRoom>? toPlayers, Func<bool>? hasSpectatorSlot, Func<bool>? hasPlayersSlot)
    {
        onClickGoToSpectatorBind = toSpectators;
        onClickGoToPlayersBind = toPlayers;
        hasSpectatorSlotBind = hasSpectatorSlot;
        hasPlayersSlotBind = hasPlayersSlot;
    }

    /// <summary>
    /// Switches three marks over to the bot without touching User, the name or the buttons; those
    /// stay as last drawn until SetPlayer or ClearSlot runs.
    /// </summary>
    public void onIsBotUpdate()
    {
        if (!playWithFriends) return;
        SetActive(goImageBot, true);
        SetActive(goImagePlayer, false);
        SetActive(goImageEmpty, false);
    }

    public void HideNextButton()
    {
        if (playWithFriends && btnNext.Exists()) SetActive(goBtnNext, false);
    }

    public void HidePreviousButton()
    {
        if (playWithFriends && btnPrevious.Exists()) SetActive(goBtnPrevious, false);
    }

    public void ShowNextButton()
    {
        // Ownership is tested at each call, so SetPlayer and ClearSlot can ask for the button
        // without knowing whether the local player owns the room.
        if (playWithFriends && btnNext.Exists() && GameRoomContext.IsOwner) SetActive(goBtnNext, true);
    }

    public void ShowPreviousButton()
    {
        if (playWithFriends && btnPrevious.Exists() && GameRoomContext.IsOwner) SetActive(goBtnPrevious, true);
    }

    /// <summary>The name line, written as given.</summary>
    public void setName(string name)
    {
        // The input field wins when a template has both kinds of text. setTxtTransparency makes
        // the same choice, so the blink acts on the text that was written here.
        if (ifName.Exists())
        {
            ifName.Text = name;
            return;
        }
        if (!playerNameText.Exists())
        {
            error("playerNameText == null");
            return;
        }
        playerNameText.Value = name;
    }

    public void setTxtTransparency(float alpha)
    {
        var label = ifName.Exists() ? ifName.TextComponent : playerNameText;
        if (label.Exists()) label.SetAlpha(alpha);
    }

    // ---------- Drawing ----------

    /// <summary>The colour of a private player seat: its entry of the room's colours, both lists read clamped.</summary>
    public Color PrivateSeatColor() => IsPlayerSlot ? SeatVantorColor()?.color ?? Color.White : Color.White;

    private string PrivateSeatColorName() => SeatVantorColor()?.name ?? "";

    private VantorColor? SeatVantorColor()
    {
        // The room holds a colour id for each seat index, and the id is clamped into the list:
        // with 8 colours, id 9 gives entry 7 and id -1 gives entry 0. An empty list gives null,
        // which the callers turn into white and an empty name.
        var all = VantorColor.LIST;
        if (all.Count == 0) return null;
        int colorId = GameRoomContext.colors.GetSafeValue(index);
        return all[Math.Clamp(colorId, 0, all.Count - 1)];
    }

    public void SetPlayer(ISFSUser occupant)
    {
        // Compared by reference: the same object is not drawn again even if its properties have
        // changed, while a new object for the same person is.
        if (ReferenceEquals(occupant, User)) return;
        User = occupant;
        // Black is what a ranked seat is drawn with, so the room's colours do not show there.
        var color = Color.Black;
        if (playWithFriends)
        {
            // The blink is stopped before the text is made opaque; in the other order a last pulse
            // could leave the name half faded.
            blinkHandler?.StopObserving();
            setTxtTransparency(1);
            color = PrivateSeatColor();
        }
        SeatColor = color;
        // The two buttons share one spot in the private template, so at most one may show: removal
        // on a bot's seat, adding on a free seat, neither on a human's.
        if (occupant.IsBot)
        {
            ShowPreviousButton();
            HideNextButton();
        }
        else
        {
            HidePreviousButton();
            HideNextButton();
        }
        foreach (var o in disableWhenEmpty) SetActive(o, true);
        playerVantorId = occupant.IdVantor;
        playerPatent = occupant.IdPatent;
        IsUser = occupant.IsUser;

        // Name, colours and pictures are drawn only while SFS.Vantor exists; User, the buttons and
        // the marks further down are set without it.
        if (SFS.Vantor.Exists())
        {
            // If the occupant is the local player, the image found under VantorSFS.AvatarTopLayer
            // takes the seat colour too; a failed lookup is skipped.
            if (playerVantorId == Globals.playerIdVantorGames && SceneObject.Find(VantorSFS.AvatarTopLayer)?.GetComponent<Image>() is { } top) top.Color = color;
            if (patentImage.Exists())
            {
                patentImage.SceneObject.SetActive(!occupant.IsBot);
                if (occupant.IsUser) patentImage.Sprite = PatentUtil.GetPatent(playerPatent - 1);
            }
            if (tintImage.Exists())
            {
                tintImage.Color = color;
                // ClearSlot hides the tint image, and it is shown again here along with the
                // colouring of the border.
                if (borderImage.Exists())
                {
                    borderImage.Color = color;
                    tintImage.SceneObject.SetActive(true);
                }
            }
            // A ranked seat never writes the occupant's name: with playerValor 3 it shows the
            // waiting caption followed by 3. A private player seat reads like "Red [Guest]", and a
            // spectator seat just "Guest".
            if (!playWithFriends) setName(T(RankedNameKey) + " " + playerValor.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else if (IsPlayerSlot) setName(PrivateSeatColorName() + " [" + occupant.Name + "]");
            else setName(occupant.Name);
            foreach (var img in tintImages)
                if (img.Exists()) img.Color = color;
            if (playWithFriends) DrawPrivate(occupant);
            else
            {
                // Undoes what ClearSlot did to a ranked seat, which was to turn the loading sign
                // on and empty the picture.
                SetActive(miniLoading, false);
                if (avatarImage.Exists()) avatarImage.Sprite = spriteNull;
            }
        }

        if (playWithFriends)
        {
            SetActive(goImageBot, occupant.IsBot);
            SetActive(goImagePlayer, occupant.IsUser);
            SetActive(goImageEmpty, false);
            // A bot takes no owner or friend mark left from the seat's last human.
            if (occupant.IsBot)
            {
                SetActive(goImageHost, false);
                SetActive(goImageFriend, false);
            }
            if (occupant.IsUser && IsPlayerSlot)
            {
                // All three are switched off first, so whatever the seat showed before, one mark
                // remains. The order of the tests settles overlaps: a local player who owns the
                // room gets the host mark, not the own-player mark.
                SetActive(goImageHost, false);
                SetActive(goImageFriend, false);
                SetActive(goImagePlayer, false);
                if (occupant.IsRoomOwner) SetActive(goImageHost, true);
                else if (occupant.IsItMe) SetActive(goImagePlayer, true);
                else
                {
                    SetActive(goImageFriend, true);
                    // An invitation not yet taken up reads apart from a guest in the room.
                    if (goImageFriend.Exists() && goImageFriend.GetComponentInChildren<TextSetLanguage>(includeInactive: true) is { } mark)
                        mark.ApplyId(occupant.IsGhost ? PrivateRoomScene.Keys.MarkFriend : PrivateRoomScene.Keys.MarkJoined);
                }
            }
        }
    }

    private void DrawPrivate(ISFSUser occupant)
    {
        if (avatarImage.Exists()) avatarImage.SceneObject.SetActive(!occupant.IsBot);
        // The figure fills the disc whenever the avatar picture is hidden, which is on a bot's
        // seat here and on a free seat in ClearSlot.
        SetActive(userIcon, occupant.IsBot);
        if (crownImage.Exists()) crownImage.SceneObject.SetActive(occupant.IsRoomOwner);
        // The owner can kick other humans but not himself; a bot leaves through the previous
        // button instead.
        if (btKick.Exists()) btKick.SceneObject.SetActive(GameRoomContext.IsOwner && occupant.IsUser && !occupant.IsItMe);
        bool moves = GameRoomContext.IsOwner && Globals.DarkFeaturesConfig.IsSpectatorEnabled;
        // Whether the other side has room is asked while drawing. An unbound callback yields null,
        // which does not equal true, so the button stays hidden.
        if (btnGoToPlayers.Exists()) btnGoToPlayers.SceneObject.SetActive(moves && !IsPlayerSlot && hasPlayersSlotBind?.Invoke() == true);
        if (btnGoToSpectator.Exists()) btnGoToSpectator.SceneObject.SetActive(moves && IsPlayerSlot && hasSpectatorSlotBind?.Invoke() == true);
        if (occupant.IsGhost != wasGhost)
        {
            Transform.ChangeAllTransparency(occupant.IsGhost ? GhostAlpha : 1f, ignoreImages);
            wasGhost = occupant.IsGhost;
        }
        if (occupant.IsUser && avatarImage.Exists())
        {
            // The placeholder figure until the picture arrives: an image without one would be a blank square.
            if (avatarImage.Sprite is null) avatarImage.Sprite = spriteNull;
            var wanted = occupant;
            ServerManager.instance.GetAvatarSprite(occupant.Avatar ?? "", sprite =>
            {
                // A late picture of an occupant who has since left the seat is dropped.
                if (sprite is not null && ReferenceEquals(User, wanted) && avatarImage.Exists()) avatarImage.Sprite = sprite;
            });
        }
    }

    public void ClearSlot()
    {
        // A seat that is already free is drawn again only when the set-up flag has changed, since
        // that flag chooses the caption.
        if (User is null && HasToSetupOwner == GameRoomContext.HasToSetupOwner) return;
        HasToSetupOwner = GameRoomContext.HasToSetupOwner;
        IsUser = false;
        // A free private player seat keeps its room colour; ranked and spectator seats go back to
        // white.
        var color = playWithFriends && IsPlayerSlot ? PrivateSeatColor() : Color.White;
        SeatColor = color;
        User = null;
        if (tintImage.Exists()) tintImage.Color = color;
        foreach (var img in tintImages)
            if (img.Exists()) img.Color = color;
        if (borderImage.Exists()) borderImage.Color = color;
        if (tintImage.Exists()) tintImage.SceneObject.SetActive(false);
        if (patentImage.Exists()) patentImage.SceneObject.SetActive(false);
        if (avatarImage.Exists()) avatarImage.Sprite = null;
        foreach (var o in disableWhenEmpty) SetActive(o, false);
        playerVantorId = -1;
        if (crownImage.Exists()) crownImage.SceneObject.SetActive(false);
        if (playWithFriends)
        {
            SetActive(userIcon, true);
            if (avatarImage.Exists()) avatarImage.SceneObject.SetActive(false);
            if (btKick.Exists()) btKick.SceneObject.SetActive(false);
            foreach (var mark in new[] { goImageBot, goImagePlayer, goImageHost, goImageFriend }) SetActive(mark, false);
            SetActive(goImageEmpty, true);
        }
        else SetActive(miniLoading, true);
        if (btnGoToPlayers.Exists()) btnGoToPlayers.SceneObject.SetActive(false);
        if (btnGoToSpectator.Exists()) btnGoToSpectator.SceneObject.SetActive(false);
        HidePreviousButton();
        ShowNextButton();
        // DrawPrivate compares the next occupant with wasGhost, so the flag and the actual
        // transparency have to be reset together.
        if (wasGhost)
        {
            wasGhost = false;
            Transform.ChangeAllTransparency(1f, ignoreImages);
            if (avatarImage.Exists()) avatarImage.SetAlpha(1f);
        }
        if (playWithFriends)
        {
            blinkHandler?.StartObserving();
            setName(GameRoomContext.HasToSetupOwner ? CaptionSetupOwner : CaptionInvite);
        }
        else if (playerNameText.Exists()) setName("");
        if (imgNameBackground.Exists()) imgNameBackground.SetAlpha(0);
    }

    // ---------- Clicks ----------

    public void OnClickSlot()
    {
        if (!playWithFriends) return;
        // Recorded ahead of the branches below, so that a bound action can already read which seat
        // was clicked.
        GameRoomContext.LastSlotClickedId = index;
        GameRoomContext.LastSlotIsSpectator = !IsPlayerSlot;
        // The branches run by precedence: a bound action replaces everything else, a taken seat
        // gives just the click sound, then comes the owner's own placing, and last the invitation.
        if (onClickCustomBind is not null)
        {
            onClickCustomBind();
            return;
        }
        if (playerVantorId != -1)
        {
            Quarnel.Audio.Play("Click", 1f, 1f, true);
            return;
        }
        // While the owner has yet to be placed, a free seat asks for that place; the second
        // argument is true for a spectator seat.
        if (GameRoomContext.HasToSetupOwner)
        {
            SFS.Vantor?.SetupOwner(index, !IsPlayerSlot);
            return;
        }
        // panelFriends is looked up in Start, so it is null before then or when the singleton is
        // absent, and the click is merely logged.
        if (panelFriends.Exists() && !panelFriends.IsOpen) panelFriends.OnClickArrow();
        else log("friends panel missing or open: the click opens nothing");
    }

    public void OnClickKick()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        SFS.Vantor?.KickPrivateRequest(playerVantorId);
    }

    /// <summary>
    /// Sends the seat's index and nothing more; the bot shows up or goes when the seat is next
    /// drawn.
    /// </summary>
    public void onClickNext() => SFS.Vantor?.SendIncreaseNumberOfBots(index);
    public void onClickPrevious() => SFS.Vantor?.SendDecreaseNumberOfBots(index);
    public void onClickGoToPlayers() => onClickGoToPlayersBind?.Invoke(this);
    public void onClickGoToSpectator() => onClickGoToSpectatorBind?.Invoke(this);

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.Exists()) o.SetActive(active);
    }
}
