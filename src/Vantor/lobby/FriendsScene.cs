/*
 * Builds the friends screens in code, as trees of objects whose buttons are wired to the panel,
 * popup and row components and whose parts are stored in those components' fields. Register offers
 * the friends panel and the add-friend popup as named templates, one per style; PanelName forms
 * the same names from a map, so Register has to run before Navigation loads one. Row templates are
 * built along with their panel and handed to it, so they share its style. The invite panel is no
 * registered template: InvitePanel builds it straight into the room it is given and returns it.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The friends screens in each map's style: the friends panel the header opens, its two kinds of
/// rows, the add-friend popup, and the private room's sliding invite panel with its row.
/// </summary>
public static class FriendsScene
{
    public const float PanelWidth = 620;
    /// <summary>
    /// Also sets the inner layout through RowBase: the avatar is 20 less than the height, and the
    /// text starts 8 past it.
    /// </summary>
    public const float RowHeight = 84;
    public const float InviteWidth = 436;
    public const float InviteRowHeight = 104;
    /// <summary>
    /// Used for more than the button: the name's right inset and the spinner's position in
    /// InviteRow are worked out from it, so a new size moves them along.
    /// </summary>
    public static readonly Vector2 InviteButtonSize = new(164, 50);

    [TextKey]
    public static class Keys
    {
        public const string Title = "MainMenu.FriendList.Title";
        public const string Add = "MainMenu.FriendList.Add";
        public const string Accept = "MainMenu.FriendList.Accept";
        public const string Refuse = "MainMenu.FriendList.Refuse";
        public const string Remove = "MainMenu.FriendList.Remove";
        public const string AddTitle = "MainMenu.FriendList.AddPopup.Title";
        public const string AddHint = "MainMenu.FriendList.AddPopup.Hint";
        public const string AddConfirm = "MainMenu.FriendList.AddPopup.Add";
        public const string AddCancel = "MainMenu.FriendList.AddPopup.Cancel";
        public const string InviteTitle = "FriendScreen.Invite.Title";
        public const string InviteEmpty = "FriendScreen.Invite.Empty";
        public const string Invite = "FriendScreen.Snippet.Invite";
    }

    /// <summary>
    /// The suffixes must match those PanelName returns; a style added here cannot be reached until
    /// PanelName can name it.
    /// </summary>
    private static readonly (string Suffix, VantorStyle Style)[] Styles = [("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma)];

    /// <summary>
    /// Any map other than ROMA gets the Classic panel.
    /// </summary>
    public static string PanelName(MapType map) => PanelFriends.TemplateName + (map == MapType.ROMA ? "Roma" : "Classic");

    public static void Register(EngineHost host)
    {
        foreach (var (suffix, style) in Styles)
        {
            // The name goes through to the builder, so the root object bears the name it is
            // registered under. Each turn of the loop has its own style, so the stored lambdas do
            // not mix them up.
            Add(host, PanelFriends.TemplateName + suffix, n => Panel(n, style));
            Add(host, PanelFriends.PopupAddFriendName + suffix, n => AddPopup(n, style));
        }
    }

    private static void Add(EngineHost host, string name, Func<string, SceneObject> build)
    {
        // A name that already has a template is left alone, so Register can run again, and a
        // template registered earlier under that name stays in force. The lambda leaves the
        // building to the registry.
        if (!host.Resources.HasTemplate(name)) host.Resources.RegisterTemplate(name, () => build(name));
    }

    /// <summary>How the header opens the panel: on the menu layer, over the home.</summary>
    public static Models.NavigationDefinition Navigation(MapType map) => new()
    {
        TargetAction = Models.WindowAction.Open,
        TargetType = Models.WindowType.Menu,
        TargetWindow = Resources.Load<SceneObject>(PanelName(map)),
    };

    // ---------- The friends panel ----------

    private static SceneObject Panel(string name, VantorStyle style)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.Stretch();
        var panel = o.AddComponent<PanelFriends>();
        // The dim background closes the panel.
        var dim = Controls.Image(o.Transform, null, UiTemplates.Dimming.WithAlpha(0.55f), Vector2.Zero, "Background");
        dim.RectTransform.Stretch();
        var close = dim.SceneObject.AddComponent<Button>();
        close.TargetGraphic = dim;
        // A tint would recolour the dimming whenever the pointer touches it, as the dim image is
        // this button's target.
        close.UseColorTint = false;
        close.OnClick.AddPersistentListener(panel.OnClickBackground);

        // For a screen 1080 high: the card hangs 24 below the header, and taking off 48 in all
        // leaves another 24 free at the bottom.
        float height = 1080 - MainMenuScene.HeaderHeight - 48;
        var card = Controls.Image(o.Transform, style.Panel, Color.White, new Vector2(PanelWidth, height), "Card");
        card.Type = ImageType.Sliced;
        card.RectTransform.Place(new Vector2(1, 1), new Vector2(-24, -MainMenuScene.HeaderHeight - 24));
        // Clicks on the card stay on the card.
        card.SceneObject.AddComponent<Button>().UseColorTint = false;
        var c = card.Transform;

        var icon = Controls.Image(c, HeaderArt.Friends, style.Trim, new Vector2(52, 52), "Icon");
        icon.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -34));
        icon.RaycastTarget = false;
        var title = UiTemplates.Label(c, T(Keys.Title), style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleLeft, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(100, -22), new Vector2(300, 56));
        UiTemplates.Bind(title, Keys.Title);
        var count = UiTemplates.Label(c, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "TextFriendsOnline");
        count.RectTransform.Place(new Vector2(0, 1), new Vector2(100, -78), new Vector2(300, 36));
        // Built with no text; the panel reaches the label through this field.
        panel.textFriendsOnline = count;
        var add = UiTemplates.StyledButton(c, style, primary: true, Keys.Add, T(Keys.Add), "ButtonAddFriend", new Vector2(220, 64));
        add.RectTransform.Place(new Vector2(1, 1), new Vector2(-28, -34));
        add.OnClick.AddPersistentListener(panel.OnClickAddFriend);

        var scroll = Controls.ScrollView(c, name: "Scroll", theme: style.Theme);
        // Width 620 - 48 = 572, centred, leaves 24 on each side. Of the 150 taken from the height,
        // 24 lie below the list and 126 above it, which clears the count label that ends at 78 +
        // 36 = 114.
        scroll.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(PanelWidth - 48, height - 150));
        var content = scroll.Content!;
        // The column takes each section's height from its preferred height, and the fitter then
        // grows the content to their sum. The scroll range comes from that height, so without the
        // fitter it would not follow the number of rows.
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        (panel.contentPendants, panel.separatorPendingTransform) = Section(content, style, "ContentPendants", "SeparatorPending");
        (panel.contentFriends, panel.separatorFriendsTransform) = Section(content, style, "ContentFriends", "SeparatorFriends");

        // The rows are handed over as templates, not added to the lists; both lists hold only
        // their separator at this point.
        panel.templateFriendSnippet = FriendRow(style);
        panel.templateFriendSnippetPendent = PendingRow(style);
        return o;
    }

    /// <summary>
    /// Builds one list that grows with its rows. The separator is a child of that same list, so it
    /// is returned on its own: code that clears or counts the rows has to tell it apart.
    /// </summary>
    private static (Transform Content, Transform Separator) Section(Transform parent, VantorStyle style, string name, string separatorName)
    {
        var o = Controls.Object(name, parent, new Vector2(0, 0));
        var list = o.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        list.ChildControlHeight = true;
        list.ChildForceExpandHeight = false;
        o.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var separator = Controls.Object(separatorName, o.Transform, new Vector2(0, 14));
        // The list controls its children's heights, so the size given to the object is not enough;
        // the layout element is what keeps 14 reserved for the 3-high line.
        separator.AddComponent<LayoutElement>().PreferredHeight = 14;
        var line = Controls.Image(separator.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.5f), new Vector2(0, 3), "Line");
        // With a width of 0 the anchors alone set the length: from 10% to 90% of the separator,
        // thus 80% of the list's width.
        line.RectTransform.AnchorMin = new Vector2(0.1f, 0.5f);
        line.RectTransform.AnchorMax = new Vector2(0.9f, 0.5f);
        line.RaycastTarget = false;
        return (o.Transform, separator.Transform);
    }

    /// <summary>
    /// The part common to the three kinds of row; the callers add their own component and store the
    /// returned parts in it. Offsets follow from the height: at 84 the avatar is 64 wide from x 12
    /// and the name starts at 92; at 104 they are 84 and 112.
    /// </summary>
    private static (SceneObject Row, Image Back, Image Avatar, Text Name) RowBase(string name, VantorStyle style, float height)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(0, height);
        // Needed because the lists set their children's heights from the preferred one. The width
        // stays 0 here, as the list decides it.
        o.AddComponent<LayoutElement>().PreferredHeight = height;
        var back = o.AddComponent<Image>();
        back.Sprite = style.Theme.Rounded;
        back.Color = style.Theme.SurfaceRaised;
        var avatar = Controls.Image(o.Transform, LobbyArt.Human, style.Theme.TextMuted, new Vector2(height - 20, height - 20), "ImageAvatar");
        avatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0));
        var nameText = UiTemplates.Label(o.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "TextName", bold: true);
        nameText.RectTransform.Place(new Vector2(0, 1), new Vector2(height + 8, -10), new Vector2(260, 40));
        // A long name runs on past its box instead of breaking into a second line; InviteRow
        // changes this again through Shrinking.
        nameText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return (o, back, avatar, nameText);
    }

    private static Button RowButton(Transform parent, VantorStyle style, bool primary, string key, string name, Vector2 at, Vector2 size)
    {
        var b = UiTemplates.StyledButton(parent, style, primary, key, T(key), name, size);
        // The position counts from the middle of the row's right edge, so x is negative: -14 means
        // 14 inside it.
        b.RectTransform.Place(new Vector2(1, 0.5f), at);
        // Body-size captions filled the row's buttons edge to edge.
        if (b.GetComponentInChildren<Text>() is { } caption) caption.FontSize = style.Theme.FontSmall;
        return b;
    }

    private static SceneObject FriendRow(VantorStyle style)
    {
        var (o, back, avatar, name) = RowBase("FriendSnippet", style, RowHeight);
        var row = o.AddComponent<FriendSnippet>();
        row.background = back;
        row.imageAvatar = avatar;
        row.textName = name;
        // The whole row opens the friend's profile; its remove button answers for itself.
        var profile = o.AddComponent<Button>();
        // Aimed at the background, so the tint shows on the row as a whole.
        profile.TargetGraphic = back;
        profile.Colors = style.SecondaryTints;
        profile.OnClick.AddPersistentListener(row.OnClickProfile);
        var status = UiTemplates.Label(o.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "TextStatus");
        status.RectTransform.Place(new Vector2(0, 0), new Vector2(RowHeight + 8, 10), new Vector2(260, 34));
        row.textStatus = status;
        var game = Controls.Image(o.Transform, null, Color.White, new Vector2(48, 48), "ImageGame");
        // The remove button takes up 14 to 164 from the right edge, so an icon at 180 stands 16 to
        // the left of it.
        game.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-180, 0));
        // The icon takes no pointer hits, so a click on it reaches the row and opens the profile.
        game.RaycastTarget = false;
        // It has no sprite yet and would draw as a plain white square, so it starts hidden.
        game.SceneObject.SetActive(false);
        row.imageGame = game;
        var remove = RowButton(o.Transform, style, false, Keys.Remove, "ButtonRemove", new Vector2(-14, 0), new Vector2(150, 56));
        remove.OnClick.AddPersistentListener(row.OnClickRemove);
        row.buttonRemove = remove;
        return o;
    }

    private static SceneObject PendingRow(VantorStyle style)
    {
        // The background is not kept, as this row has no use for it: only the avatar opens the
        // profile here, not the whole row.
        var (o, _, avatar, name) = RowBase("FriendSnippetPending", style, RowHeight);
        var row = o.AddComponent<FriendSnippetPending>();
        row.imageAvatar = avatar;
        row.textName = name;
        // This row has no status line, so the name moves from the top line, where RowBase put it,
        // to the middle.
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(RowHeight + 8, 0), new Vector2(200, 40));
        var profile = avatar.SceneObject.AddComponent<Button>();
        profile.TargetGraphic = avatar;
        profile.OnClick.AddPersistentListener(row.OnClickProfile);
        // Refuse covers 14 to 166 from the right edge and accept 180 to 332, which leaves 14
        // between them. Widening one means moving the other.
        var accept = RowButton(o.Transform, style, true, Keys.Accept, "ButtonAccept", new Vector2(-180, 0), new Vector2(152, 56));
        accept.OnClick.AddPersistentListener(row.OnClickAccept);
        var refuse = RowButton(o.Transform, style, false, Keys.Refuse, "ButtonReject", new Vector2(-14, 0), new Vector2(152, 56));
        refuse.OnClick.AddPersistentListener(row.OnClickReject);
        return o;
    }

    // ---------- The add-friend popup ----------

    private static SceneObject AddPopup(string name, VantorStyle style)
    {
        var card = UiTemplates.Frame(name, style, new Vector2(760, 420));
        var popup = card.AddComponent<PopupAddFriends>();
        var title = UiTemplates.Label(card.Transform, T(Keys.AddTitle), style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(660, 60));
        UiTemplates.Bind(title, Keys.AddTitle);
        var input = Controls.InputField(card.Transform, T(Keys.AddHint), theme: style.Theme);
        input.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(600, 72));
        // The click handlers sit on the popup component, which reaches the typed name through this
        // field.
        popup.inputField = input;
        var cancel = UiTemplates.StyledButton(card.Transform, style, false, Keys.AddCancel, T(Keys.AddCancel), "ButtonCancel", new Vector2(260, 76));
        // The two buttons' centres are 300 apart and each is 260 wide, so 40 stays free between
        // them and 100 on either side of the 760-wide card.
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-150, 48));
        cancel.OnClick.AddPersistentListener(popup.OnClickCancel);
        var ok = UiTemplates.StyledButton(card.Transform, style, true, Keys.AddConfirm, T(Keys.AddConfirm), "ButtonAdd", new Vector2(260, 76));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 48));
        ok.OnClick.AddPersistentListener(popup.OnClickAdd);
        return card;
    }

    // ---------- The private room's invite panel ----------

    /// <summary>The sliding invite panel on the room's right edge, closed.</summary>
    public static PanelFriendsPlay InvitePanel(Transform room, VantorStyle style)
    {
        // The holder fills the room and carries the component; only the inner "Panel" image
        // slides, through panelRect.
        var holder = Controls.Object("PanelFriends", room, Vector2.Zero);
        holder.RectTransform!.Stretch();
        var panel = holder.AddComponent<PanelFriendsPlay>();

        // Starting height and x come from PanelFriendsPlay's own constants, so the built state
        // agrees with what that class calls empty and closed.
        var slide = Controls.Image(holder.Transform, style.Panel, Color.White, new Vector2(InviteWidth, PanelFriendsPlay.EmptyHeight), "Panel");
        slide.Type = ImageType.Sliced;
        slide.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(PanelFriendsPlay.ClosedX, 0));
        // Centred on its x: open it sits inside the right edge, closed it is past it.
        slide.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        panel.panelRect = slide.RectTransform;
        var p = slide.Transform;
        var title = UiTemplates.Label(p, T(Keys.InviteTitle), style.Theme.FontBody, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(InviteWidth - 40, 50));
        UiTemplates.Bind(title, Keys.InviteTitle);

        var message = UiTemplates.Label(p, T(Keys.InviteEmpty), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Message");
        message.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(InviteWidth - 48, 80));
        UiTemplates.Bind(message, Keys.InviteEmpty);
        // The message stays active while the scroll view below is switched off, so the panel
        // starts out in its empty state.
        panel.message = message.SceneObject;

        var scroll = Controls.ScrollView(p, name: "ScrollView", theme: style.Theme);
        var srt = scroll.RectTransform;
        srt.AnchorMin = new Vector2(0, 0);
        srt.AnchorMax = new Vector2(1, 1);
        // Anchored to all four sides, so the list follows the panel when its height changes. With
        // the pivot in the middle, -32 leaves 16 on each side; -100 takes 50 from top and bottom,
        // and the shift of -34 makes that 84 above, clear of the title, and 16 below.
        srt.SizeDelta = new Vector2(-32, -100);
        srt.AnchoredPosition = new Vector2(0, -34);
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 2;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Put in before any row, so it is the content's first child; code that walks or clears the
        // content meets it too.
        var separator = Controls.Object("Separator", content.Transform, new Vector2(0, 4));
        separator.AddComponent<LayoutElement>().PreferredHeight = 4;
        panel.content = content.Transform;
        panel.contentLayout = column;
        panel.scrollView = scroll.SceneObject;
        scroll.SceneObject.SetActive(false);

        // The arrow on the panel's outer side, shown while it is open.
        var arrowHolder = Controls.Object("ArrowHolder", p, new Vector2(64, 120));
        // As wide as its offset, 64, so it lies wholly outside the panel with its right edge on
        // the panel's left one. Being a child of the panel, it slides along.
        arrowHolder.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(-64, 0));
        var face = arrowHolder.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        var arrowButton = arrowHolder.AddComponent<Button>();
        arrowButton.TargetGraphic = face;
        arrowButton.Colors = style.SecondaryTints;
        arrowButton.OnClick.AddPersistentListener(panel.OnClickArrow);
        var arrow = Controls.Image(arrowHolder.Transform, LobbyArt.ChevronRight, style.Theme.Text, new Vector2(40, 40), "Arrow");
        // Clicks pass through the arrow to the face below it, which is the button's target.
        arrow.RaycastTarget = false;
        // Mirrored, so the right-pointing chevron points left at first; the panel gets this
        // transform to turn it later.
        arrow.RectTransform.LocalScale = new Vector3(-1, 1, 1);
        panel.arrowRect = arrow.RectTransform;

        panel.templateFriendSnippetPlay = InviteRow(style);
        return panel;
    }

    private static SceneObject InviteRow(VantorStyle style)
    {
        var (o, back, avatar, name) = RowBase("FriendSnippetPlay", style, InviteRowHeight);
        var row = o.AddComponent<FriendSnippetPlay>();
        row.background = back;
        row.imageAvatar = avatar;
        row.textName = name;
        // The name and the button share the top line; the status has the whole bottom line, so
        // "Versão incompatível" never runs under the button.
        float left = InviteRowHeight + 8;
        // The right inset is the button's 164, its 12 from the edge and 8 of space, 184 in all. In
        // a 404-wide row that leaves 404 - 112 - 184 = 108 for the name, hence the shrinking.
        StretchRow(name.RectTransform, top: true, left, InviteButtonSize.X + 12 + 8, 40, 10);
        Shrinking(name, 16);
        var profile = avatar.SceneObject.AddComponent<Button>();
        profile.TargetGraphic = avatar;
        profile.OnClick.AddPersistentListener(row.OnClickProfile);
        var status = UiTemplates.Label(o.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "TextStatus");
        // Measured from the bottom, the line spans 10 to 44, so in a 104-high row it begins 60
        // below the top, just where the button, 10 + 50, ends. A taller button or a lower row
        // would make them overlap.
        StretchRow(status.RectTransform, top: false, left, 12, 34, 10);
        Shrinking(status, 14);
        row.textStatus = status;
        var add = UiTemplates.StyledButton(o.Transform, style, true, Keys.Invite, T(Keys.Invite), "ButtonAdd", InviteButtonSize);
        add.RectTransform.Place(new Vector2(1, 1), new Vector2(-12, -10));
        // A body-size "Convidar" ran to the button's edges.
        if (add.GetComponentInChildren<Text>() is { } caption) caption.FontSize = style.Theme.FontSmall;
        add.OnClick.AddPersistentListener(row.OnClickAdd);
        row.buttonAdd = add;
        // The offsets centre a 48 square on the button: x is -12 - (164 - 48) / 2 = -70 and y is
        // -10 - (50 - 48) / 2 = -11.
        var waiting = Controls.Object("MiniWaiting", o.Transform, new Vector2(48, 48));
        // Where the button stood, while the invitation waits.
        waiting.RectTransform!.Place(new Vector2(1, 1), new Vector2(-12 - (InviteButtonSize.X - 48) / 2, -10 - (InviteButtonSize.Y - 48) / 2));
        var arc = Controls.Image(waiting.Transform, SpinnerArt.Arc, style.Trim, new Vector2(48, 48), "Spinner");
        arc.RaycastTarget = false;
        var spin = arc.SceneObject.AddComponent<AnimateRotationBy>();
        spin.Rotation = -1;
        spin.Duration = 1.2f;
        // Spinner and button take the same place, so only one of them should show; the row holds
        // both in fields to swap them.
        waiting.SetActive(false);
        row.miniWaiting = waiting;
        return o;
    }

    // A long name or status gets smaller rather than leave its line.
    private static void Shrinking(Text text, float smallest)
    {
        // Undoes the overflow RowBase sets on names: only text held to its box's width gives the
        // automatic size something to fit.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.AutoSize = true;
        text.AutoSizeMin = smallest;
        // The present font size becomes the upper limit, so set FontSize before calling this; a
        // later change would not raise the limit.
        text.AutoSizeMax = text.FontSize;
    }

    // A line of the row from an inset on the left to one on the right, at its top or bottom.
    private static void StretchRow(RectTransform rt, bool top, float left, float right, float height, float edge)
    {
        // Anchors and pivot share this y, so the line keeps its distance to the chosen edge
        // whatever the row's height.
        float y = top ? 1 : 0;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0, y);
        // Between stretched anchors the width is the parent's plus this value, so both insets are
        // taken off: 112 and 184 give -296.
        rt.SizeDelta = new Vector2(-(left + right), height);
        // The pivot is on the left, so x is simply the left inset. Y grows upwards, so an inset
        // from the top is negative and one from the bottom positive.
        rt.AnchoredPosition = new Vector2(left, top ? -edge : edge);
    }
}
