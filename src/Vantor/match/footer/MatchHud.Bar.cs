/*
 * Builds the lower part of the match screen in code and hands its parts to Footer and
 * GameController, which hold the references afterwards. The two footers share FooterFrame,
 * PlayerBlock and PhaseIcons, but each gets its own set of objects, stored in separate fields of
 * Footer. Many parts start hidden, either inactive, with a clear colour or at a lowered position
 * taken from Footer's constants. The order of creation matters, because later siblings are drawn
 * over earlier ones: the side buttons must come before the footers, and the trade hint needs a
 * finished footer frame.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt.TGM;

namespace Vantor.Zolt;

// The bottom of the match screen: the side buttons, the two footers and the timer.
public static partial class MatchHud
{
    // ---------- Bottom ----------

    private static void BuildSideButtons(GameController gc, Footer f, Transform root)
    {
        // Behind the footers: a hidden button tucks under the bar.
        var side = Node("SideButtons", root, BottomLeft, new Vector2(28, 150), new Vector2(392, 150));
        (RectTransform, Button) Side(string name, Sprite icon, string key, float x, float y, Action click)
        {
            // The buttons are 118 wide and start at x = 0, 134 and 268, so 16 stays free between
            // them. The height passed in is Footer's hidden one. The returned rect holds the
            // button, the plate and the caption, so moving it moves all three.
            var rt = Node(name, side, BottomLeft, new Vector2(x, y), new Vector2(118, 118));
            var b = IconButton(rt, icon, "Button", 96, click);
            b.RectTransform.Place(Top, Vector2.Zero);
            // The caption sits on a plate of its own, so it reads over the names of the board.
            var plate = Controls.Image(rt, Sprite.Pill(), Th.Surface.WithAlpha(0.88f), new Vector2(150, 32), "CaptionPlate");
            plate.RectTransform.Place(Bottom, new Vector2(0, -8));
            // The plate would otherwise catch the pointer over whatever lies under it.
            plate.RaycastTarget = false;
            var caption = Label(rt, "", Th.FontSmall - 4, Th.Text, TextAnchor.MiddleCenter, "Caption", bold: true, key: key);
            caption.RectTransform.Place(Bottom, new Vector2(0, -6), new Vector2(150, 28));
            return (rt, b);
        }
        (f.rectBtPlayers, var players) = Side("BtPlayers", HudArt.Players, Keys.Players, 0, Footer.BtPlayersHidden, f.BtShowPlayers);
        // Footer gets both the outer rect, for the position, and the button's own object.
        f.btPlayers = players.SceneObject;
        // Active but fully transparent, so it shows nothing until its alpha is raised through
        // gc.glowBtPlayers.
        var glowPlayers = Controls.Image(players.Transform, Sprite.Pill(), S.Trim.WithAlpha(0), new Vector2(112, 112), "Glow");
        glowPlayers.RaycastTarget = false;
        // The first sibling is drawn first, which puts the glow under the button's other children.
        glowPlayers.Transform.SetSiblingIndex(0);
        gc.glowBtPlayers = glowPlayers;
        (f.rectBtCards, f.BtCards) = Side("BtCards", HudArt.Cards, Keys.Cards, 134, Footer.BtCardsHidden, f.BtShowCards);
        var glowCard = Controls.Image(f.BtCards.Transform, Sprite.Pill(), S.Trim.WithAlpha(0.8f), new Vector2(112, 112), "Glow");
        glowCard.RaycastTarget = false;
        glowCard.Transform.SetSiblingIndex(0);
        // Unlike the glow of the players button, this one has a visible colour from the start, so
        // it is hidden by switching its object off.
        glowCard.SceneObject.SetActive(false);
        gc.glowCard = glowCard;
        // The pulse waits for the turn that shows a kept card; the "+1" of an online card plays its own tweens.
        var cardGlow = glowCard.SceneObject.AddComponent<GlowCard>();
        cardGlow.Enabled = false;
        // For this button both references of the pulse are the same image. The objective's pulse
        // below has its own mainImage but shares this glow as its card, which is why the cards
        // button has to be built first.
        cardGlow.mainImage = cardGlow.card = glowCard;
        // Out on the button's rim, clear of the cards drawn on it.
        gc.cardAmountText = CornerBadge(f.BtCards.Transform, "CardAmount", TopLeft, new Vector2(-6, 6), Th.SurfaceRaised, Th.Text);
        // CornerBadge returns an empty label, so the count gets its first value here.
        gc.cardAmountText.Value = "0";
        var plusOne = Controls.Image(f.BtCards.Transform, Sprite.Pill(), Th.Accent, new Vector2(52, 40), "MaisUm");
        plusOne.RectTransform.Place(TopRight, new Vector2(6, 4));
        plusOne.RaycastTarget = false;
        Label(plusOne.Transform, "+1", Th.FontSmall, Th.OnAccent, TextAnchor.MiddleCenter, "Text", bold: true).RectTransform.Stretch();
        // Starts inactive; GameController receives the image, and through it the object to switch
        // on.
        plusOne.SceneObject.SetActive(false);
        gc.maisUmImage = plusOne;
        (f.rectBtObjective, var objective) = Side("BtObjective", HudArt.Objective, Keys.Objective, 268, Footer.BtObjectiveHidden, f.BtObjective);
        // A new match's objective pulses until the player has looked at it.
        var glowObjective = Controls.Image(objective.Transform, Sprite.Pill(), S.Trim.WithAlpha(0), new Vector2(112, 112), "Glow");
        glowObjective.RaycastTarget = false;
        glowObjective.Transform.SetSiblingIndex(0);
        // Added while inactive: the pulse starts only when the start sequence enables it.
        glowObjective.SceneObject.SetActive(false);
        var objectiveGlow = glowObjective.SceneObject.AddComponent<GlowCard>();
        objectiveGlow.isObjective = true;
        objectiveGlow.mainImage = glowObjective;
        objectiveGlow.card = glowCard;
        objectiveGlow.Enabled = false;
        // The object may be active again now that the component is disabled. The image has alpha
        // 0, so nothing is seen yet.
        glowObjective.SceneObject.SetActive(true);
        gc.objectiveGlow = objectiveGlow;

    }

    /// <summary>A small round count on a button's corner.</summary>
    private static Text CornerBadge(Transform parent, string name, Vector2 anchor, Vector2 position, Color plate, Color text)
    {
        // The badge is the plate and the text is stretched over it. The method returns the text,
        // since that is what changes later; the plate can still be reached as its parent.
        var badge = Controls.Image(parent, Sprite.Pill(), plate, new Vector2(40, 40), name);
        badge.RectTransform.Place(anchor, position);
        badge.RaycastTarget = false;
        var label = Label(badge.Transform, "", Th.FontSmall - 2, text, TextAnchor.MiddleCenter, "Text", bold: true);
        label.RectTransform.Stretch();
        return label;
    }

    /// <summary>
    /// The fast bot mode switch of an offline match, on the left above the players button: one
    /// button per state, each showing the speed the bots play at now; a click switches it.
    /// </summary>
    private static void BuildFastMode(GameController gc, Transform root)
    {
        // The pivot in the lower left corner makes the position that corner's, so a change of size
        // grows the panel up and to the right.
        var panel = Node("FastAtackPanel", root, BottomLeft, new Vector2(Footer.FastPanelX, 336), new Vector2(380, 76), pivot: Vector2.Zero);
        Button State(string name, bool on, string key)
        {
            // Both buttons get the same size and position and lie on top of each other, so one of
            // them at a time is meant to be active. The one for the switched-on state has the
            // primary look.
            var b = UiTemplates.StyledButton(panel, S, primary: on, key, "", name, new Vector2(330, 68));
            b.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 0));
            b.RectTransform.Pivot = new Vector2(0, 0.5f);
            var caption = b.GetComponentInChildren<Text>()!;
            caption.FontSize = Th.FontSmall;
            // Wrapping and automatic size work together: a long translation breaks into lines and
            // may shrink by up to 8 below the normal size to stay inside the button.
            caption.HorizontalOverflow = HorizontalWrapMode.Wrap;
            caption.AutoSize = true;
            caption.AutoSizeMin = Th.FontSmall - 8;
            caption.AutoSizeMax = Th.FontSmall;
            // Both states call the same toggle, so neither button needs to know which state comes
            // next.
            b.OnClick.AddListener(gc.ToggleFastMode);
            return b;
        }
        gc.fastOffButton = State("BtFastModeOff", on: false, Keys.FastModeOff);
        gc.fastOnButton = State("BtFastModeOn", on: true, Keys.FastModeOn);
        gc.BtFastModeOff = gc.fastOffButton.SceneObject;
        gc.BtFastModeOn = gc.fastOnButton.SceneObject;
        gc.fastAtackPanel = panel.SceneObject;
        // Called after the button fields have been filled, so both states are in place for it. The
        // panel is hidden afterwards and has to be activated through gc.fastAtackPanel.
        gc.UpdateFastModeBt(false);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>The small waiting icon, above the bar's right end: a turning arc on a faint ring, on while a request waits.</summary>
    private static void BuildMiniWaiting(GameController gc, Transform root)
    {
        // Plate, ring and arc are created from back to front, so the arc lies on top of the ring.
        var rt = Node("MiniWaiting", root, BottomRight, new Vector2(-64, 236), new Vector2(64, 64));
        var plate = Controls.Image(rt, Sprite.Pill(), UiTemplates.Dimming.WithAlpha(0.6f), new Vector2(64, 64), "Plate");
        var ring = Controls.Image(rt, SpinnerArt.Track, Th.Text.WithAlpha(0.18f), new Vector2(48, 48), "Track");
        var arc = Controls.Image(rt, SpinnerArt.Arc, S.Trim, new Vector2(48, 48), "Spinner");
        // None of the three takes the pointer, so the icon does not block what lies under it.
        foreach (var img in new[] { plate, ring, arc }) img.RaycastTarget = false;
        // The animation sits on the arc alone; the ring and the plate stand still while it turns.
        var spin = arc.SceneObject.AddComponent<AnimateRotationBy>();
        spin.Rotation = -1;
        spin.Duration = 1.2f;
        gc.miniWaiting = rt.SceneObject;
        rt.SceneObject.SetActive(false);
    }

    // The trade hint belongs to the own footer: it rises above it and, lowered, hides behind it.
    private static void BuildTradeHint(Footer f, RectTransform footer)
    {
        // As a child of the footer the hint moves along with it. Its pivot is the upper left
        // corner, so the height given is that of its upper edge.
        var hint = Node("PanelAvisoTroca", footer, BottomLeft, new Vector2(440, Footer.TradeHintLowered), new Vector2(420, 60), pivot: new Vector2(0, 1));
        // FooterFrame has already added the background as a child. Index 0 puts the hint before
        // it, so the footer covers the hint while it is lowered; without this line the hint would
        // lie on top of the bar.
        hint.SetSiblingIndex(0);
        var hintBg = Controls.Image(hint, Sprite.Pill(), Th.Accent, Vector2.Zero, "Background");
        hintBg.RectTransform.Stretch();
        var hintText = Label(hint, "", Th.FontSmall, Th.OnAccent, TextAnchor.MiddleCenter, "Text", bold: true, key: Keys.TradeHint);
        hintText.RectTransform.Stretch();
        f.panelAvisoTroca = hint;
    }

    private static RectTransform FooterFrame(Transform root, string name)
    {
        // The anchors and the size set below replace the ones given here; what remains of this
        // call is the parent, the name and the starting height, at which the footer is out of
        // view.
        var rt = Node(name, root, Bottom, new Vector2(0, Footer.FooterHidden), new Vector2(0, 190));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        // With the anchors at both sides of the root, the width is a difference: -24 means 24
        // narrower than the root, so a root 1920 wide gives a footer of 1896. The height stays
        // 190, as both anchors are at the bottom.
        rt.SizeDelta = new Vector2(-24, 190);
        Card(rt, "Background", S.Panel);
        return rt;
    }

    // The visible band of a footer is its upper 163 units; the parts centre on this height.
    private const float Band = 108;

    /// <summary>
    /// Builds the footer with the phase button. The parts of PlayerBlock go into the fields without
    /// the Wait suffix, while BuildWaitFooter fills the ones that have it.
    /// </summary>
    private static RectTransform BuildOwnFooter(Footer f, Transform root)
    {
        var rt = FooterFrame(root, "Footer_Own");
        var who = PlayerBlock(rt);
        f.mainPlayerImgToTint.Add(who.Chip);
        f.nameText = who.Name;
        f.patentText = who.Patent;
        f.patentImage.Add(who.Rank);
        f.currentPlayerCardsText = who.CardsCount;
        f.currentPlayerCards = who.Cards;
        f.MainPlayerWidget = who.Card;

        // Centre: the phase icon and name, between the player on the left and the phase button on the right.
        var mid = Node("Phase", rt, Bottom, new Vector2(-40, Band - 50), new Vector2(-840, 100));
        mid.AnchorMin = Vector2.Zero;
        mid.AnchorMax = new Vector2(1, 0);
        mid.Pivot = new Vector2(0.5f, 0);
        // Leaves WhoWidth free on the left and 500 on the right for the armies and the button. The
        // offset below is half the difference of the two margins, here 0. In a footer 1896 wide
        // the phase area is 896 wide and runs from 500 to 1396. A changed margin has to be changed
        // in both lines.
        mid.SizeDelta = new Vector2(-(WhoWidth + 500), 100);
        mid.AnchoredPosition = new Vector2((WhoWidth - 500) / 2f, Band - 50);
        (f.fortifyImage, f.attackImage, f.moveImage) = PhaseIcons(mid, "");
        f.phaseText = Label(mid, "", Th.FontTitle - 6, Th.Text, TextAnchor.MiddleCenter, "PhaseText", bold: true);
        f.phaseText.RectTransform.Stretch();
        // Must follow Stretch, which sets the rect to the whole parent. Narrower by 120 and
        // shifted by 60, the text leaves a strip of 120 on the left, where the icon takes up 12 to
        // 88, and still reaches the right edge.
        f.phaseText.RectTransform.SizeDelta = new Vector2(-120, 0);
        f.phaseText.RectTransform.AnchoredPosition = new Vector2(60, 0);
        f.phaseText.AutoSize = true;
        f.phaseText.AutoSizeMin = 24;
        f.phaseText.AutoSizeMax = Th.FontTitle - 6;

        // Right: the armies still to place, and the phase button whose caption names what it does.
        var left = Node("RemainingArmies", rt, BottomRight, new Vector2(-356, Band - 46), new Vector2(124, 92));
        var leftBg = Controls.Image(left, Sprite.RoundedRect(Th.CornerRadius), Th.Field, Vector2.Zero, "Background");
        leftBg.RectTransform.Stretch();
        leftBg.RaycastTarget = false;
        f.remainingArmiesText = Label(left, "0", Th.FontTitle, S.Trim, TextAnchor.MiddleCenter, "Count", bold: true);
        f.remainingArmiesText.RectTransform.Place(Top, new Vector2(0, -4), new Vector2(120, 54));
        var leftCaption = Label(left, "", Th.FontSmall - 6, Th.TextMuted, TextAnchor.MiddleCenter, "Caption", key: Keys.ArmiesLeft);
        leftCaption.RectTransform.Place(Bottom, new Vector2(0, 6), new Vector2(120, 26));

        var button = UiTemplates.StyledButton(rt, S, primary: true, Keys.Place, "", "PhaseButton", new Vector2(300, 92));
        button.RectTransform.Place(BottomRight, new Vector2(-32, Band - 46));
        var caption = button.GetComponentInChildren<Text>()!;
        // The button's own caption is switched off because each of the three phase groups below
        // brings its own.
        caption.SceneObject.SetActive(false);
        // One handler serves all phases; the groups change what the button says, not what it
        // calls.
        button.OnClick.AddListener(f.OnClickPhase);
        f.phaseButton = button;
        f.phaseButtonImage = button.GetComponent<Image>();
        f.fortifyPhase = PhaseGroup(button.Transform, "FortifyPhase", Keys.Place);
        // Moves the armies box into the placement group, so it appears and disappears with it and
        // needs no switch of its own. PhaseGroup returns the group inactive, so the count is
        // hidden at first too.
        left.SetParent(f.fortifyPhase.Transform, worldPositionStays: false);
        // The box was placed relative to the footer; under its new parent that position no longer
        // fits, so it is placed again, to the left of the button.
        left.Place(new Vector2(0, 0.5f), new Vector2(-140, 0));
        f.attackPhase = PhaseGroup(button.Transform, "AttackPhase", Keys.EndAttack);
        f.movePhase = PhaseGroup(button.Transform, "MovePhase", Keys.EndTurn);
        return rt;
    }

    /// <summary>
    /// The counterpart of BuildOwnFooter without a phase button and without the trade hint. Its
    /// chip and name also join the lists of parts to tint.
    /// </summary>
    private static RectTransform BuildWaitFooter(Footer f, Transform root)
    {
        var rt = FooterFrame(root, "Footer_Wait");
        var who = PlayerBlock(rt);
        f.genericPlayersImgToTint.Add(who.Chip);
        f.nameTextWait = who.Name;
        f.genericPlayersTextToTint.Add(who.Name);
        f.patentTextWait = who.Patent;
        f.patentImageWait.Add(who.Rank);
        f.currentPlayerCardsTextWait = who.CardsCount;
        f.currentPlayerCardsWait = who.Cards;
        f.EnemiesPlayerWidget = who.Card;

        var mid = Node("Phase", rt, Bottom, Vector2.Zero, new Vector2(0, 100));
        mid.AnchorMin = Vector2.Zero;
        mid.AnchorMax = new Vector2(1, 0);
        mid.Pivot = new Vector2(0.5f, 0);
        // The same reckoning as in the own footer with a right margin of 120, as there is no
        // button. The width is the footer's less 620 and the offset 190, so a footer 1896 wide
        // gets an area from 500 to 1776.
        mid.SizeDelta = new Vector2(-(WhoWidth + 120), 100);
        mid.AnchoredPosition = new Vector2((WhoWidth - 120) / 2f, Band - 50);
        (f.fortifyImageWait, f.attackImageWait, f.moveImageWait) = PhaseIcons(mid, "Wait");
        var waiting = Label(mid, "", Th.FontTitle - 10, Th.TextMuted, TextAnchor.MiddleCenter, "Waiting", bold: true, key: Footer.Keys.WaitPhase);
        waiting.RectTransform.Stretch();
        waiting.RectTransform.SizeDelta = new Vector2(-120, 0);
        waiting.RectTransform.AnchoredPosition = new Vector2(60, 0);
        return rt;
    }

    /// <summary>
    /// Carries the parts of one PlayerBlock back to the footer that asked for them. The block
    /// itself does not know which fields of Footer they belong to.
    /// </summary>
    private sealed record Who(Image Chip, Text Name, Text Patent, Image Rank, Text CardsCount, SceneObject Cards, PlayerWidgetController Card);

    // The left of a footer ends here; the phase in the middle starts after it.
    private const float WhoWidth = 500;

    /// <summary>
    /// The left of a footer, in a row: the player's colour chip, online the account card
    /// (picture in its frame, VIP mark), then the name, the rank with its picture, the count of
    /// cards and, online, the clan. Offline the card stands down and the row closes up.
    /// </summary>
    private static Who PlayerBlock(RectTransform rt)
    {
        // 124 high from Band - 62, so the row is centred on Band like the other parts of the
        // footer.
        var row = Node("Who", rt, BottomLeft, new Vector2(28, Band - 62), new Vector2(WhoWidth - 40, 124));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The group sets positions but leaves the children their own sizes, and spare width is not
        // spread among them. When the account card is inactive, the texts therefore move up to the
        // chip.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.Spacing = 14;

        // White takes on a tint unchanged; both footers put this image in a list of images to
        // tint.
        var chip = Controls.Image(row, Sprite.Pill(), Color.White, new Vector2(20, 96), "Chip");
        chip.RaycastTarget = false;

        // The card takes the clicks that open the player's profile.
        var cardObject = Controls.Object("PlayerWidget", row, new Vector2(112, 112));
        // This background also gives the card a surface for the pointer, so unlike the chip it
        // keeps its RaycastTarget.
        var back = cardObject.AddComponent<Image>();
        back.Sprite = Sprite.Pill();
        back.Color = Th.Field;
        var card = cardObject.AddComponent<PlayerWidgetController>();
        ClanWidgets.CardAvatar(card, cardObject.Transform, S, 104, new Vector2(4, 0));
        ClanWidgets.CardVip(card, cardObject.Transform, S, 34).RectTransform.Place(Bottom, new Vector2(0, -6));

        var texts = Node("Texts", row, BottomLeft, Vector2.Zero, new Vector2(320, 124));
        var name = Label(texts, "", Th.FontBody, Th.Text, TextAnchor.MiddleLeft, "Name", bold: true);
        name.RectTransform.Place(TopLeft, Vector2.Zero, new Vector2(320, 40));
        // The first rank's picture is a starting value; the image stays inactive until a rank is
        // to be shown.
        var rank = Controls.Image(texts, HudArt.Ranks[0], S.Trim, new Vector2(34, 34), "PatentImage");
        rank.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0));
        rank.SceneObject.SetActive(false);
        var patent = Label(texts, "", Th.FontSmall - 2, Th.TextMuted, TextAnchor.MiddleLeft, "Patent");
        // Starts at 40, just past the picture of 34, and ends at 210, before the count of cards at
        // 220. A wider rank text needs the count moved as well.
        patent.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(170, 30));
        var cards = Node("CurrentPlayerCards", texts, new Vector2(0, 0.5f), new Vector2(220, 0), new Vector2(100, 32));
        var cardsIcon = Controls.Image(cards, HudArt.Cards, Th.TextMuted, new Vector2(30, 30), "Icon");
        cardsIcon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero);
        var count = Label(cards, "0", Th.FontSmall, Th.Text, TextAnchor.MiddleLeft, "Count", bold: true);
        count.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(60, 32));
        ClanWidgets.CardClan(card, texts, S, 32).RectTransform!.Place(BottomLeft, new Vector2(0, 4));
        // Comes after the avatar, the VIP mark and the clan have been built for the card, so that
        // its starting state can cover them.
        card.SetInitiaState();
        return new Who(chip, name, patent, rank, count, cards.SceneObject, card);
    }

    /// <summary>
    /// Makes the three phase icons in one spot, all inactive, so one at a time is meant to be
    /// switched on. The callers unpack the result by position as fortify, attack, move, so the
    /// order of the array must stay the same. The suffix keeps the object names of the two footers
    /// apart.
    /// </summary>
    private static (Image, Image, Image) PhaseIcons(RectTransform parent, string suffix)
    {
        var list = new List<Image>();
        foreach (var (sprite, name) in new[] { (HudArt.Place, "Fortify"), (HudArt.Attack, "Attack"), (HudArt.Move, "Move") })
        {
            var icon = Controls.Image(parent, sprite, Color.White, new Vector2(76, 76), name + "Image" + suffix);
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
            icon.RaycastTarget = false;
            icon.SceneObject.SetActive(false);
            list.Add(icon);
        }
        return (list[0], list[1], list[2]);
    }

    /// <summary>
    /// One caption of the phase button as a group of its own, stretched over the button and
    /// inactive at first. Changing the phase means activating another group instead of changing a
    /// text.
    /// </summary>
    private static SceneObject PhaseGroup(Transform button, string name, string key)
    {
        var g = new SceneObject(name, button, rect: true);
        g.RectTransform!.Stretch();
        var label = Label(g.Transform, "", Th.FontBody, S.OnAccent, TextAnchor.MiddleCenter, "Caption", bold: true, key: key);
        label.RectTransform.Stretch();
        // Leaves 12 free at each side. With the shift of 3 upwards the 6 units of height all come
        // off the bottom, so the caption sits slightly above the middle.
        label.RectTransform.SizeDelta = new Vector2(-24, -6);
        label.RectTransform.AnchoredPosition = new Vector2(0, 3);
        g.SetActive(false);
        return g;
    }

    private static void BuildTimer(Footer f, Transform root)
    {
        // Takes the same width and height as FooterFrame but hangs on the root, as one timer
        // serves both footers.
        var rt = Node("PanelTimer", root, Bottom, new Vector2(0, Footer.DiceHidden), new Vector2(0, 190));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.SizeDelta = new Vector2(-24, 190);
        var track = Controls.Image(rt, Sprite.Pill(), Th.Field, Vector2.Zero, "Track");
        track.RaycastTarget = false;
        var trt = track.RectTransform;
        // Anchored along the panel's upper edge: 28 free at each side, 10 high and 36 below the
        // top.
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(-56, 10);
        trt.AnchoredPosition = new Vector2(0, -36);
        var fill = Controls.Image(track.Transform, Sprite.Pill(), Color.White, Vector2.Zero, "TimerFill");
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        // The filled type lets FillAmount cut the bar horizontally from full, 1, down to empty, 0,
        // without a change to its rect.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        f.timerFill = fill;
        var point = Controls.Image(fill.Transform, Sprite.Pill(), Color.White, new Vector2(20, 20), "TimerPoint");
        point.RaycastTarget = false;
        point.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero);
        // Set after Place so that the knob's centre, not its edge, lies on the end of the bar.
        point.RectTransform.Pivot = Centre;
        f.timerPoint = point.RectTransform;
        f.panelTimer = rt;
        // The component sits on the panel and switches the track, a child. On the track itself it
        // would stop getting updates once it had hidden it, and the line would never come back.
        var follow = rt.SceneObject.AddComponent<TimerFollowsBar>();
        follow.footer = f;
        follow.track = track.SceneObject;
    }
}
