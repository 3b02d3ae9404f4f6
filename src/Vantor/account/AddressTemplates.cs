/*
 * Registers the address panel as two UI templates, one per map style, which share all their
 * building code and differ in template name and in the VantorStyle handed to Build. Register only
 * stores factories; the scene objects are made when a factory runs. Build then makes the card,
 * adds PanelMyEnderecosScript to it and calls Field through the local function F, storing each
 * returned input and pencil button in the panel's own members. The panel reaches its controls
 * through those references, so a new field needs both a call here and a member there. Every
 * caption is set as Portuguese text first and then bound to a key from Keys.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The address tab in both map styles ("PanelMyEnderecosClassic", "…Roma"): nine labelled
/// fields in two columns, each with its edit button, and the prize-confirm button under them.
/// </summary>
public static class AddressTemplates
{
    [TextKey]
    public static class Keys
    {
        public const string Title = "Profile.Address.Title";
        public const string Hint = "Profile.Address.Hint";
        public const string Cep = "Profile.Address.CEP";
        public const string Street = "Profile.Address.Logradouro";
        public const string Number = "Profile.Address.Numero";
        public const string Complement = "Profile.Address.Complemento";
        public const string District = "Profile.Address.Bairro";
        public const string City = "Profile.Address.Cidade";
        public const string State = "Profile.Address.UF";
        /// <summary>
        /// Labels the address itself (its caption is "Nome do endereço"), not the person who lives
        /// there.
        /// </summary>
        public const string Name = "Profile.Address.Identificacao";
        public const string Landmark = "Profile.Address.Referencia";
        public const string Confirm = "Profile.Address.Confirm";
    }

    private static readonly Vector2 CardSize = new(1220, 800);
    /// <summary>
    /// RowHeight is the step from one row to the next, not the plate's height: plates are 92 high,
    /// so 12 units stay free between rows. Row 0 sits at -150 and row 4 at -150 - 4 * 104 = -566.
    /// </summary>
    private const float FieldWidth = 520, RowHeight = 104;

    public static void Register(ResourceRegistry r)
    {
        // The loop variables are new on each pass, so each factory lambda keeps its own name and
        // style even though it runs after the loop has moved on.
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            string name = PanelMyEnderecosScript.PanelName + suffix;
            // The check lets Register run more than once and leaves a template already registered
            // under that name in place.
            if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => Build(name, style));
        }
    }

    /// <summary>
    /// Drawn on the first use of Value and then shared by every pencil button in both styles. It is
    /// drawn in white so that the colour given to the icon image, the style's trim, decides what is
    /// seen.
    /// </summary>
    private static readonly Lazy<Sprite> pencil = new(() => Sprite.Drawn("pencil", 64, 64, t =>
    {
        ShapeRasterizer.StrokePolyline(t, [new(18, 46), new(46, 18)], 10, Color.White);
        // The pencil's point: its tip is (11, 53), and the midpoint of the other two corners,
        // (18.5, 45.5), falls almost on the stroke's start at (18, 46), so shaft and point join
        // without a gap.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(11, 53), new(14, 41), new(23, 50) }, Color.White);
    }));

    private static SceneObject Build(string name, VantorStyle style)
    {
        // The card is the root object of the template; everything below hangs from it, and the
        // panel script is a component on it.
        var card = UiTemplates.Frame(name, style, CardSize);
        var title = UiTemplates.Label(card.Transform, "Endereço para prêmios", style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(CardSize.X - 120, 60));
        UiTemplates.Bind(title, Keys.Title);
        var hint = UiTemplates.Label(card.Transform, "Digite o CEP com 8 números: cidade, estado, rua e bairro se preenchem.", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(CardSize.X - 120, 30));
        UiTemplates.Bind(hint, Keys.Hint);

        // Disabled (locked) fields show as quiet plates until their pencil opens them.
        var panel = card.AddComponent<PanelMyEnderecosScript>();
        (InputField, Button) F(int column, int row, string key, string caption, string fieldName, ContentType type = ContentType.Standard, int limit = 80) =>
            Field(card.Transform, style, new Vector2(column == 0 ? -(FieldWidth / 2 + 24) : FieldWidth / 2 + 24, -150 - row * RowHeight), key, caption, fieldName, type, limit);
        (panel.CEPIF, panel.CEPBtn) = F(0, 0, Keys.Cep, "CEP", "CEP", ContentType.Standard, 9);
        (panel.LogradouroIF, panel.LogradouroBtn) = F(0, 1, Keys.Street, "Rua", "Logradouro");
        (panel.NumeroIF, panel.NumeroBtn) = F(0, 2, Keys.Number, "Número", "Numero", ContentType.Standard, 12);
        (panel.ComplementoIF, panel.ComplementoBtn) = F(0, 3, Keys.Complement, "Complemento", "Complemento");
        (panel.BairroIF, panel.BairroBtn) = F(0, 4, Keys.District, "Bairro", "Bairro");
        (panel.CidadeIF, panel.CidadeBtn) = F(1, 0, Keys.City, "Cidade", "Cidade");
        (panel.UFIF, panel.UFButton) = F(1, 1, Keys.State, "Estado (UF)", "UF", ContentType.Standard, 2);
        (panel.IdentificacaoIF, panel.IdentificacaoBtn) = F(1, 2, Keys.Name, "Nome do endereço", "Identificacao");
        (panel.ReferenciaIF, panel.ReferenciaBtn) = F(1, 3, Keys.Landmark, "Ponto de referência", "Referencia");

        // The prize button on its holder, shown only while a prize waits for its address.
        var wrapper = Controls.Object("ConfirmarPremio", card.Transform, new Vector2(FieldWidth, 96));
        // 520 / 2 + 24 = 284 is the same offset F gives column 1, so the button stands under the
        // right-hand column. That column has four rows against the left one's five, which leaves
        // the room.
        wrapper.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(FieldWidth / 2 + 24, 40));
        var holder = Controls.Image(wrapper.Transform, style.Inset, Color.White, new Vector2(FieldWidth, 96), "Holder");
        holder.Type = ImageType.Sliced;
        holder.RaycastTarget = false;
        // 24 narrower and 20 lower than the holder, so the holder shows as a rim of 12 at the
        // sides and 10 above and below.
        var confirm = UiTemplates.StyledButton(wrapper.Transform, style, primary: true, Keys.Confirm, "Confirmar prêmio", "ButtonConfirm", new Vector2(FieldWidth - 24, 76));
        panel.ConfirmarPremioBtnWrapper = wrapper;
        panel.ConfirmarPremioBtn = confirm;
        // Hiding the wrapper hides holder and button together, so one object has to be switched to
        // show or hide both.
        wrapper.SetActive(false);
        // Taken from VantorStyle.Roma and not from the style argument, so both templates carry the
        // same values here.
        panel.RomanStyle = new PopupUpPerfilStyle
        {
            fontAsset = FontStyle.Bold,
            BackgroundColor = VantorStyle.Roma.Theme.Accent.WithAlpha(0.22f),
            HightlightColor = VantorStyle.Roma.Theme.Accent,
        };
        return card;
    }

    // A field on its plate: the label (the plate's first child), the field and its pencil button.
    private static (InputField, Button) Field(Transform card, VantorStyle style, Vector2 at, string key, string caption, string name, ContentType type, int limit)
    {
        // The three object names derive from one: "CEP" gives the plate "CEPGroup", the input
        // "CEP" and the button "CEPBtn".
        var plate = Controls.Object(name + "Group", card, new Vector2(FieldWidth, 92));
        plate.RectTransform!.Place(new Vector2(0.5f, 1), at);
        var ground = plate.AddComponent<Image>();
        ground.Sprite = Sprite.RoundedRect(style.Theme.CornerRadius);
        // The rounded ground starts fully transparent, so it shows nothing until its colour is
        // changed, and it takes no pointer hits from the controls on it.
        ground.Color = Color.White.WithAlpha(0);
        ground.RaycastTarget = false;
        // Made before the input and the button, which is what makes it the plate's first child.
        // Keep this order.
        var label = UiTemplates.Label(plate.Transform, caption, style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "Label");
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(8, 0), new Vector2(FieldWidth - 16, 30));
        UiTemplates.Bind(label, key);
        var field = Controls.InputField(plate.Transform, "", type, name, style.Theme);
        // 520 - 76 = 444 wide, which leaves the 60-wide pencil button and a gap of 16. The heights
        // of label and input, 30 + 58, fit the plate's 92.
        field.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(FieldWidth - 76, 58));
        // The limit counts characters and checks nothing else. The CEP gets 9, one more than the
        // eight digits its hint asks for; the UF gets 2, the number 12, and the rest F's default
        // of 80.
        field.CharacterLimit = limit;
        // The ground's colour lives in the tints, so the empty-field flash shows in full.
        field.GetComponent<Image>()!.Color = Color.White;
        var ground2 = style.Theme.Field;
        // All five states share one colour, so hovering, selecting or locking the field does not
        // change its look. The with expression keeps the remaining settings of Colors.
        field.Colors = field.Colors with { Normal = ground2, Highlighted = ground2, Selected = ground2, Pressed = ground2, Disabled = ground2 };
        var edit = Controls.Object(name + "Btn", plate.Transform, new Vector2(60, 58));
        edit.RectTransform!.Place(new Vector2(1, 0), Vector2.Zero);
        var face = edit.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        var icon = Controls.Image(edit.Transform, pencil.Value, style.Trim, new Vector2(30, 30), "Icon");
        // The icon ignores the pointer, so a press on the pencil lands on the button's face
        // beneath it.
        icon.RaycastTarget = false;
        var button = edit.AddComponent<Button>();
        // The tints act on the face alone; the icon keeps its trim colour in every state.
        button.TargetGraphic = face;
        button.Colors = style.SecondaryTints;
        // Adds the click sound and nothing more; unlocking the field is not done here. The button
        // is returned so that Build can hand it to the panel.
        button.OnClick.AddPersistentListener(() => Quarnel.Audio.PlayClick());
        return (field, button);
    }
}
