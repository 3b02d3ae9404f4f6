/*
 * Registers three kinds of popup per map style: the tabbed avatar editor, the older fixed-grid
 * editor and the file picker. Register stores the factories, and Editor, OldEditor and Picker each
 * build one card, add its popup or window component, bind the buttons to that component's methods
 * and fill its public members with the controls it needs. Picture cells in both editors come from
 * PickerCell, whose AvatarLoader handles the tap. Lists with a varying number of entries are left
 * empty, with an inactive template object stored beside them. Pictures, names and file rows are
 * therefore not set here, only the places for them.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The avatar editors and the picture picker in both map styles ("…Classic", "…Roma"): a card
/// with the current avatar and its frame on the left, the avatar, frame and sound grids on the
/// right; the older editor's fixed grid; the picker's list and path field.
/// </summary>
public static class AvatarEditorTemplates
{
    [TextKey]
    public static class Keys
    {
        public const string Title = "Profile.EditAvatar.Title";
        public const string Avatars = "Profile.EditAvatar.Avatars";
        public const string Frames = "Profile.EditAvatar.Frames";
        public const string Sounds = "Profile.EditAvatar.Sounds";
        public const string Upload = "Profile.EditAvatar.Upload";
        public const string Confirm = "Profile.EditAvatar.Confirm";
        public const string Open = "PicturePicker.Open";
        public const string Cancel = "PicturePicker.Cancel";
        public const string Path = "PicturePicker.Path";
        public const string Empty = "PicturePicker.Empty";
    }

    /// <summary>
    /// The old editor's grid object is sized by hand for two rows of five, so a change here needs a
    /// matching change to that size in OldEditor.
    /// </summary>
    public const int OldEditorCells = 10;
    private static readonly Vector2 CardSize = new(1280, 800);
    /// <summary>
    /// Five of these with four gaps of 22 and a padding of 16 on both sides take 590 + 88 + 32 =
    /// 710, which fits the 760-wide view made by Grid.
    /// </summary>
    private static readonly Vector2 CellSize = new(118, 118);

    public static void Register(ResourceRegistry r)
    {
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            // Declared inside the loop, so each factory lambda captures the names of its own
            // style.
            string editor = PopupNewEditAvatar.PopupName + suffix, old = PopupEditAvatar.PopupName + suffix, picker = DesktopPicturePicker.PopupName + suffix;
            // A name that is already taken is skipped, so a repeated call changes nothing.
            if (!r.HasTemplate(editor)) r.RegisterTemplate(editor, () => Editor(editor, style));
            if (!r.HasTemplate(old)) r.RegisterTemplate(old, () => OldEditor(old, style));
            if (!r.HasTemplate(picker)) r.RegisterTemplate(picker, () => Picker(picker, style));
        }
    }

    private static SceneObject Card(string name, VantorStyle style, Vector2 size, string titleKey, string title) =>
        UiTemplates.TitledCard(name, style, size, titleKey, title, -34, -100, out _);

    // A picture cell: a plate, the picture, and the selection ring with its check mark.
    private static AvatarLoader Cell(Transform parent, VantorStyle style, string name) =>
        PickerCell(parent, style, name, CellSize, t =>
        {
            // 22 smaller than the cell each way, so 11 units of the plate stay visible around the
            // picture.
            var picture = Controls.Image(t, LobbyArt.Human, Color.White, CellSize - new Vector2(22, 22), "Avatar");
            picture.RaycastTarget = false;
            return picture;
        });

    /// <summary>A tappable picture cell of a picker: the plate, the picture the caller makes on it, and the hidden selection ring with its check mark.</summary>
    internal static AvatarLoader PickerCell(Transform parent, VantorStyle style, string name, Vector2 size, Func<Transform, Image> picture)
    {
        var o = Controls.Object(name, parent, size);
        var plate = o.AddComponent<Image>();
        plate.Sprite = style.Inset;
        plate.Type = ImageType.Sliced;
        // The callback runs after the plate and before the selection mark, which places the
        // picture between the two. Its image becomes the one the loader works on. The callback has
        // to switch off the picture's RaycastTarget itself, as Cell does.
        var shown = picture(o.Transform);
        var check = Controls.Object("Check", o.Transform, size);
        // 6 larger than the cell in both directions, so the ring reaches 3 units past each edge,
        // and neighbouring rings still have room in a gap of 22.
        var ring = Controls.Image(check.Transform, Sprite.RoundedOutline(style.Theme.CornerRadius, 5), style.Trim, size + new Vector2(6, 6), "Ring");
        ring.RaycastTarget = false;
        var badge = Controls.Image(check.Transform, Sprite.Pill(), style.Trim, new Vector2(34, 34), "Badge");
        badge.RaycastTarget = false;
        // The offset pushes the badge 6 units out over the cell's top right corner.
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(6, 6));
        var mark = Controls.Image(badge.Transform, BuiltinSprites.Checkmark, style.OnAccent, new Vector2(22, 22), "Mark");
        mark.RaycastTarget = false;
        // A cell starts unselected. Ring, badge and mark all hang from this one object, so the
        // loader can show or hide them together.
        check.SetActive(false);
        var loader = o.AddComponent<AvatarLoader>();
        loader.imageAvatar = shown;
        loader.check = check;
        var b = o.AddComponent<Button>();
        // The plate is tinted on hover and press, while the picture keeps its colours.
        b.TargetGraphic = plate;
        b.Colors = style.Theme.Tints;
        b.OnClick.AddPersistentListener(loader.OnClickAvatar);
        return loader;
    }

    private static ScrollRect Grid(Transform parent, VantorStyle style, string name, Vector2 cell, out Transform content)
    {
        var view = Controls.ScrollView(parent, vertical: true, name: name, theme: style.Theme);
        // The position is fixed, so all the views made here lie on the same spot and only one
        // should be active at a time.
        view.RectTransform.Place(new Vector2(1, 0), new Vector2(-48, 48), new Vector2(760, 512));
        var c = view.Content!;
        var grid = c.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(22, 22);
        grid.Padding = new RectOffset(16, 16, 16, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns must fit into 760. The wider 124-unit cells need 5 * 124 + 4 * 22 + 32 =
        // 740.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Lets the content grow with its rows; this height is what gives the view something to
        // scroll.
        c.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Entries must be added to this transform and not to the view, because the grid layout
        // sits on it.
        content = c;
        return view;
    }

    private static SceneObject Editor(string name, VantorStyle style)
    {
        var card = Card(name, style, CardSize, Keys.Title, "Editar avatar");
        // Added before the controls, since the listeners below are bound to this component's
        // methods.
        var popup = card.AddComponent<PopupNewEditAvatar>();
        UiTemplates.CloseButton(card.Transform, style, 28).OnClick.AddPersistentListener(popup.OnClickClose);

        // The current avatar, large, with its frame laid over it.
        var ring = Controls.Image(card.Transform, Sprite.Pill(), style.Trim, new Vector2(300, 300), "AvatarRing");
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 20));
        // 288 inside 300 leaves a rim of 6 units of trim colour around the circle.
        var back = Controls.Image(ring.Transform, Sprite.Pill(), style.Theme.Field, new Vector2(288, 288), "AvatarBack");
        back.RaycastTarget = false;
        // Square pictures sit inside the circle, corners included.
        var current = Controls.Image(ring.Transform, LobbyArt.Human, Color.White, new Vector2(208, 208), "CurrentAvatar");
        // The 208 square has a diagonal of about 294, just under the ring's 300, so a larger
        // picture would push its corners out of the circle.
        current.RaycastTarget = false;
        // An empty holder of the ring's size. It is made after the picture, so whatever is put
        // into it lies on top.
        var border = Controls.Object("AvatarBorder", ring.Transform, new Vector2(300, 300));
        popup.imageCurrentAvatar = current;
        popup.avatarBorder = border.Transform;
        var upload = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.Upload, "Enviar foto", "ButtonUpload", new Vector2(300, 76));
        upload.RectTransform.Place(new Vector2(0, 0), new Vector2(70, 60));
        upload.OnClick.AddPersistentListener(popup.OnClickChoosePicture);

        // The three views under their tabs.
        var tabs = Controls.Object("Tabs", card.Transform, new Vector2(760, 70));
        tabs.RectTransform!.Place(new Vector2(1, 1), new Vector2(-48, -124));
        var row = tabs.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        // The layout sets the size of the tabs, overriding the 240 given below: three tabs and two
        // gaps of 12 in 760 give each about 245.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;
        (string Key, string Caption, Action Click)[] views = [(Keys.Avatars, "Avatares", popup.ShowAvatars), (Keys.Frames, "Molduras", popup.ShowFrames), (Keys.Sounds, "Sons", popup.ShowSounds)];
        // The order of views fixes the index of each tab in popup.tabImages: avatars 0, frames 1,
        // sounds 2.
        foreach (var (key, caption, click) in views)
        {
            var tab = Controls.Object("Tab" + caption, tabs.Transform, new Vector2(240, 70));
            var img = tab.AddComponent<Image>();
            img.Sprite = style.Tab;
            img.Type = ImageType.Sliced;
            var label = UiTemplates.Label(tab.Transform, caption, style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Caption", bold: true);
            label.RectTransform.Stretch();
            UiTemplates.Bind(label, key);
            var b = tab.AddComponent<Button>();
            b.TargetGraphic = img;
            b.Colors = style.Theme.Tints;
            b.OnClick.AddPersistentListener(() => Quarnel.Audio.PlayClick());
            // A second listener beside the click sound, so one press both sounds and switches the
            // view.
            b.OnClick.AddPersistentListener(click);
            popup.tabImages.Add(img);
        }
        popup.tabSprite = style.Tab;
        popup.tabSelectedSprite = style.TabSelected;
        // Marks the avatars tab as selected, to agree with the avatars view being the one left
        // active below. Change both together to open on another tab.
        popup.tabImages[0].Sprite = style.TabSelected;

        popup.avatarsView = Grid(card.Transform, style, "AvatarsView", CellSize, out var avatars);
        popup.contentAvatars = avatars;
        // The cell size repeats the size of the object made by Choice; keep the two equal, here
        // and for the sounds.
        popup.framesView = Grid(card.Transform, style, "FramesView", new Vector2(124, 156), out var frames);
        popup.contentFrames = frames;
        popup.soundsView = Grid(card.Transform, style, "SoundsView", new Vector2(124, 156), out var sounds);
        popup.contentSounds = sounds;
        popup.framesView.SceneObject.SetActive(false);
        popup.soundsView.SceneObject.SetActive(false);

        // Templates, kept inside the card and out of sight.
        var cell = Cell(card.Transform, style, "AvatarCell");
        // PickerCell returns an active object, so it has to be hidden here, whereas Choice hides
        // its own.
        cell.SceneObject.SetActive(false);
        popup.templateAvatarEdit = cell.SceneObject;
        popup.buttonTemplate = Choice(card.Transform, style);
        return card;
    }

    // A frame or sound button: its picture over an avatar silhouette, its name beneath.
    private static SceneObject Choice(Transform parent, VantorStyle style)
    {
        var o = Controls.Object("ChoiceButton", parent, new Vector2(124, 156));
        var plate = o.AddComponent<Image>();
        plate.Sprite = style.Inset;
        plate.Type = ImageType.Sliced;
        var figure = Controls.Image(o.Transform, Sprite.Pill(), style.Theme.SurfaceRaised, new Vector2(68, 68), "Figure");
        // Figure, silhouette and picture all ignore the pointer, so a press anywhere on them
        // reaches the plate.
        figure.RaycastTarget = false;
        figure.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18));
        var human = Controls.Image(figure.Transform, LobbyArt.Human, style.Theme.TextMuted, new Vector2(52, 52), "Human");
        human.RaycastTarget = false;
        // The frame reaches past the figure as it reaches past an avatar.
        var picture = Controls.Image(o.Transform, null, Color.White, new Vector2(68, 68) * (1 + 2 * CosmeticArt.FrameOverhang), "Picture");
        picture.RaycastTarget = false;
        // Raising the picture by the overhang keeps it centred on the figure. With an overhang of
        // 0.25, say, it would be 102 high and start at -1, putting its centre at -52, the same as
        // the figure's, -18 - 34.
        picture.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18 + 68 * CosmeticArt.FrameOverhang));
        var caption = UiTemplates.Label(o.Transform, "", style.Theme.FontSmall, style.Theme.Text, TextAnchor.MiddleCenter, "Caption");
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(120, 60));
        // Two lines at most, each word whole ("Tambores de guerra").
        UiTemplates.FitWhole(caption, style.Theme.FontSmall);
        // The button leaves here with no listener, no picture and an empty caption, so its user
        // has to supply all three.
        var b = o.AddComponent<Button>();
        b.TargetGraphic = plate;
        b.Colors = style.Theme.Tints;
        // Inactive because it is a pattern for entries and not an entry itself.
        o.SetActive(false);
        return o;
    }

    private static SceneObject OldEditor(string name, VantorStyle style)
    {
        var card = Card(name, style, new Vector2(900, 620), Keys.Title, "Editar avatar");
        var popup = card.AddComponent<PopupEditAvatar>();
        UiTemplates.CloseButton(card.Transform, style, 28).OnClick.AddPersistentListener(popup.OnClickClose);
        // Exactly the area of the cells: 5 * 118 + 4 * 22 = 678 wide and 2 * 118 + 22 = 258 high.
        // Unlike Grid there is no padding and no scrolling.
        var grid = Controls.Object("Avatars", card.Transform, new Vector2(5 * CellSize.X + 4 * 22, 2 * CellSize.Y + 22));
        grid.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = CellSize;
        layout.Spacing = new Vector2(22, 22);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        // The loaders are added in grid order, so the index in avatarLoaders matches the number in
        // the cell's name, "Avatar0" to "Avatar9".
        for (int i = 0; i < OldEditorCells; i++) popup.avatarLoaders.Add(Cell(grid.Transform, style, "Avatar" + i));
        var confirm = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.Confirm, "Confirmar", "ButtonConfirm", new Vector2(320, 76));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        confirm.OnClick.AddPersistentListener(popup.OnClickConfirm);
        return card;
    }

    private static SceneObject Picker(string name, VantorStyle style)
    {
        // Key and text are empty because the heading is not fixed here; the window receives the
        // label in order to fill it.
        var card = Card(name, style, new Vector2(1000, 720), "", "");
        var window = card.AddComponent<PicturePickerWindow>();
        // Looks the label up by name, so the card built by TitledCard must have a child called
        // "Title"; without one this line throws while the template is built.
        window.title = card.Transform.Find("Title")!.SceneObject.GetComponent<Text>();
        var folder = UiTemplates.Label(card.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "Folder");
        folder.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(880, 34));
        window.folderText = folder;
        var list = Controls.ScrollView(card.Transform, vertical: true, name: "Pictures", theme: style.Theme);
        // The list ends 166 + 330 = 496 below the top of the 720-high card, which is 224 above its
        // bottom, just where the path label's upper edge lies (194 + 30). A taller list would
        // overlap the label.
        list.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(880, 330));
        var rows = list.Content!;
        var v = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 6;
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        // Rows are stretched to the list's width but keep their own height, which comes from the
        // row template.
        v.ChildControlHeight = false;
        v.ChildForceExpandHeight = false;
        rows.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        window.list = rows;
        // Parented to the view and not to its content, so it takes no place among the rows and
        // does not scroll with them.
        var empty = UiTemplates.Label(list.Transform, "Nenhuma imagem PNG ou JPEG nesta pasta.", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Empty");
        empty.RectTransform.Stretch();
        UiTemplates.Bind(empty, Keys.Empty);
        window.emptyText = empty;

        // The height of 52 carries over to the rows in the list, but the width is replaced by the
        // layout there.
        var row = Controls.Object("Row", card.Transform, new Vector2(840, 52));
        var rowBack = row.AddComponent<Image>();
        rowBack.Sprite = style.Tab;
        rowBack.Type = ImageType.Sliced;
        var rowLabel = UiTemplates.Label(row.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "Name");
        rowLabel.RectTransform.Stretch();
        // On a stretched rectangle this is relative to the parent, so -32 insets the text by 16 on
        // both sides. It has to follow Stretch, which sets up the anchors.
        rowLabel.RectTransform.SizeDelta = new Vector2(-32, 0);
        var rowButton = row.AddComponent<Button>();
        rowButton.TargetGraphic = rowBack;
        rowButton.Colors = style.Theme.Tints;
        row.SetActive(false);
        // The window gets the hidden row as its pattern; its name text and click listener are
        // still to be set.
        window.rowTemplate = row;

        var pathLabel = UiTemplates.Label(card.Transform, "Caminho do arquivo", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "PathLabel");
        pathLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 194), new Vector2(880, 30));
        UiTemplates.Bind(pathLabel, Keys.Path);
        var field = Controls.InputField(card.Transform, "/home/…/imagem.png", ContentType.Standard, "PathField", style.Theme);
        field.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(880, 60));
        // A path can be far longer than a form entry, hence a much higher limit than the address
        // fields have.
        field.CharacterLimit = 1024;
        window.pathField = field;
        var cancel = UiTemplates.StyledButton(card.Transform, style, primary: false, Keys.Cancel, "Cancelar", "ButtonCancel", new Vector2(300, 72));
        // At -170 and 170 with a width of 300, the two buttons leave a gap of 40 around the card's
        // centre line.
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-170, 36));
        cancel.OnClick.AddPersistentListener(window.OnClickCancel);
        var open = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.Open, "Abrir", "ButtonOpen", new Vector2(300, 72));
        open.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(170, 36));
        open.OnClick.AddPersistentListener(window.OnClickOpen);
        // Open is also kept on the window, so its state can be changed later; Cancel is bound to
        // its handler and not stored.
        window.openButton = open;
        return card;
    }
}
