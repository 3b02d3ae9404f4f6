/*
 * Registers the rate-us card as one template per map style and builds it when the registry runs
 * the stored factory. Build makes the card and its controller, calls Step for each page and stores
 * the pages on the controller, whose methods the buttons call to move between them. Stars draws
 * its row with the single white sprite that StarArt rasterizes, tinted with the style's trim
 * colour.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor;

namespace Vantor;

/// <summary>
/// The rate-us prompt in both map styles ("PopupAvalieClassic", "PopupAvalieRoma"): a framed
/// card with five gold stars and one step at a time, the first question, the yes and no
/// answers' follow-ups and the thanks at the end.
/// </summary>
public static class RateUsTemplates
{
    /// <summary>
    /// Text ids the steps bind to. Later serves both the second and the third question; the final
    /// message has no id here, so Build passes null for it.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Title = "Popup.Avalie.Title";
        public const string Question1 = "Popup.Avalie.Question1";
        public const string Yes = "Popup.Avalie.Yes";
        public const string No = "Popup.Avalie.No";
        public const string Question2 = "Popup.Avalie.Question2";
        public const string Rate = "Popup.Avalie.Rate";
        public const string Later = "Popup.Avalie.Later";
        public const string Question3 = "Popup.Avalie.Question3";
        public const string Suggest = "Popup.Avalie.Suggest";
        public const string OpenStore = "Popup.Avalie.OpenStore";
        public const string Close = "Popup.Avalie.Close";
    }

    private static readonly Vector2 CardSize = new(900, 540);

    public static void Register(ResourceRegistry r)
    {
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            string name = RateUsController.PopupName + suffix;
            // A name already registered is left alone, so a second call changes nothing. The
            // lambda captures this pass's name and style, so PopupAvalieRoma is built with the
            // Roma style.
            if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => Build(name, style));
        }
    }

    private static SceneObject Build(string name, VantorStyle style)
    {
        var card = UiTemplates.TitledCard(name, style, CardSize, Keys.Title, "Avalie o Vantor", -40, -108, out _, titleInset: 96);
        Stars(card.Transform, style);

        var popup = card.AddComponent<PopupAvalieController>();
        // Listeners are methods of the popup's own components, so every copy calls its own.
        var exit = card.AddComponent<HelperExit>();
        popup.Question1 = Step(card.Transform, style, "Question1", Keys.Question1, "Está gostando de jogar Vantor?",
            (Keys.No, "Não muito", [popup.ShowQuestion3]), (Keys.Yes, "Sim, muito!", [popup.ShowQuestion2]));
        // Clicks run in the order listed: Avaliar is called before ShowMsgFinal.
        popup.Question2 = Step(card.Transform, style, "Question2", Keys.Question2, "",
            (Keys.Later, "Agora não", [exit.CancelClose]), (Keys.Rate, "Avaliar", [popup.Avaliar, popup.ShowMsgFinal]));
        popup.Question3 = Step(card.Transform, style, "Question3", Keys.Question3, "",
            (Keys.Later, "Agora não", [exit.CancelClose]), (Keys.Suggest, "Enviar sugestão", [popup.Sugestao]));
        popup.MsgFinal = Step(card.Transform, style, "MsgFinal", null, "",
            (Keys.Close, "Fechar", [exit.CancelClose]), (Keys.OpenStore, "Abrir a loja", [popup.AbrirLoja]));
        // Step names its label Body and this lookup depends on it; with another name there Find
        // would have nothing to return and the build would fail.
        var finalText = popup.MsgFinal.Transform.Find("Body")!.SceneObject.AddComponent<TextSetLanguage>();
        finalText.Enabled = false;
        popup.TxtMsgFinal = finalText;
        // Question1 is left out and stays active, so the card opens on it.
        foreach (var step in new[] { popup.Question2, popup.Question3, popup.MsgFinal }) step.SetActive(false);
        return card;
    }

    // Five gold stars under the title: what the prompt is about at a glance.
    private static void Stars(Transform card, VantorStyle style)
    {
        const float size = 46, gap = 14;
        for (int i = 0; i < 5; i++)
        {
            var star = Controls.Image(card, StarArt.Star, style.Trim, new Vector2(size), "Star" + i);
            star.RaycastTarget = false;
            // Centres are 60 apart around the middle: i = 0 gives -120, i = 2 gives 0 and i = 4
            // gives 120.
            star.RectTransform.Place(new Vector2(0.5f, 1), new Vector2((i - 2) * (size + gap), -160));
        }
    }

    // One step of the prompt: its text and its two answers, the quiet one on the left.
    private static SceneObject Step(Transform card, VantorStyle style, string name, string? textKey, string text,
        (string Key, string Caption, Action[] Clicks) quiet, (string Key, string Caption, Action[] Clicks) main)
    {
        var step = Controls.Object(name, card, Vector2.Zero);
        step.RectTransform!.Stretch();
        var body = UiTemplates.Label(step.Transform, text, style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Body");
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(CardSize.X - 140, 150));
        body.LineSpacing = 1.1f;
        if (textKey is not null) UiTemplates.Bind(body, textKey);
        var left = UiTemplates.StyledButton(step.Transform, style, primary: false, quiet.Key, quiet.Caption, "ButtonLeft", new Vector2(340, 72));
        // With centres at -190 and 190 and widths of 340, the two buttons leave a gap of 40.
        left.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 44));
        // Added first, so the sound is requested before the step's own actions, which may close
        // the popup.
        left.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        foreach (var click in quiet.Clicks) left.OnClick.AddPersistentListener(click);
        var right = UiTemplates.StyledButton(step.Transform, style, primary: true, main.Key, main.Caption, "ButtonRight", new Vector2(340, 72));
        right.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 44));
        right.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        foreach (var click in main.Clicks) right.OnClick.AddPersistentListener(click);
        return step;
    }
}

/// <summary>The five-pointed star of the prompt, drawn once by code in white, to be tinted.</summary>
internal static class StarArt
{
    /// <summary>
    /// Lazy builds the sprite on the first read of Star and returns the same one afterwards, so
    /// both styles share one texture.
    /// </summary>
    private static readonly Lazy<Sprite> star = new(() =>
    {
        const int size = 96;
        var t = new Texture2D(size, size, "rate star");
        t.Fill(Color.White.WithAlpha(0));
        Span<Vector2> points = stackalloc Vector2[10];
        // The top tip lies 46 from the centre but the lower tips only about 37 below it, so the
        // extra 3 evens the margins: y runs from 5 to about 88 of 96.
        var c = new Vector2(size / 2f, size / 2f + 3);
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 46 : 19;
            // Starts at -90 degrees and steps by 36; radius 46 on even points and 19 on odd ones
            // gives five tips.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        ShapeRasterizer.FillPolygon(t, points, Color.White);
        t.Apply();
        return Sprite.Create(t, name: "rate star");
    });

    public static Sprite Star => star.Value;
}
