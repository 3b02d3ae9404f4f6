/*
 * Announces an elimination in a fading popup and gives the player the ways out of it. Build
 * creates the component on one canvas, with the popup body and its CanvasGroup as a child, and
 * puts the leave button on a second canvas. SetText fills in the wording, the tint and the set of
 * buttons, while the Show coroutine only makes the body visible, so the text has to be set for
 * each elimination before the popup is shown. From there the button handlers take over: close it,
 * keep watching, or leave the match.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The popup that names who eliminated whom. The eliminated player's own device chooses between
/// watching the rest of the match and going back to the start; everyone else closes it.
/// </summary>
public class EliminatedPlayer : MyDebugableComponent
{
    /// <summary>
    /// Describe puts this text between the two names, so a translation has to read correctly with
    /// the eliminated player first and the eliminator last.
    /// </summary>
    [TextKey] public const string TextKey = "GameClassic.EliminatedPlayer.Text.1";
    [TextKey] public const string TitleKey = "GameClassic.EliminatedPlayer.Title";
    [TextKey] public const string OkKey = "GameClassic.EliminatedPlayer.Ok";
    [TextKey] public const string BackKey = "GameClassic.EliminatedPlayer.BackHome";
    [TextKey] public const string WatchKey = "GameClassic.EliminatedPlayer.Watch";
    [TextKey] public const string LeaveKey = "GameClassic.EliminatedPlayer.Leave";

    /// <summary>
    /// Decides what is switched on and off: with a group it is the group's object, without one this
    /// component's own object, and then the fades are skipped.
    /// </summary>
    public CanvasGroup? cg;
    public Text? descText;
    public SceneObject? btOk, btVoltarInicio, btAssistir, btSair;
    public List<Image?> imgsToTint = new();
    public EliminatedAnimation? eliminatedAnimation;

    /// <summary>The popup itself, the canvas group's object; this component's object stays active.</summary>
    private SceneObject Popup => cg.Exists() ? cg.SceneObject : SceneObject;

    /// <summary>
    /// Tints the images in the loser's colour, white if they have none, and shows either the OK
    /// button or the pair for going back and watching, never both.
    /// </summary>
    public virtual void SetText(Player player, Player eliminated)
    {
        var lost = eliminated.zoltColor?.color ?? Color.White;
        foreach (var img in imgsToTint) if (img.Exists()) img.Color = lost;
        if (descText.Exists()) descText.SetMarkup(Describe(player, eliminated));
        bool mine = IsOutHere(GameController.Instance?.gameState, eliminated);
        Show(btVoltarInicio, mine);
        Show(btAssistir, mine);
        Show(btOk, !mine);
    }

    /// <summary>
    /// Whether the player who is out plays on this device: online this device's player; offline,
    /// where the seats share the device, a human once no other human is left to play on.
    /// </summary>
    public static bool IsOutHere(IBoardMatchState? state, Player eliminated)
    {
        ArgumentNullException.ThrowIfNull(eliminated);
        // Without a match state nobody counts as out here, so SetText falls back to the plain OK
        // button.
        if (state is null) return false;
        if (GameController.IsPlayingOnline) return state.thisPlayer is { } me && me.idVantor == eliminated.idVantor;
        // With humans A and B and some bots, A going out gives false while B still plays; B going
        // out later gives true. The eliminated player is left out by id, so the answer is the same
        // whether or not their own isEliminated is already set.
        return eliminated.isHuman && !state.Players.Any(p => p.isHuman && !p.isEliminated && p.idVantor != eliminated.idVantor);
    }

    /// <summary>The eliminated player in their colour, the text, then the eliminator in theirs; names never read as markup.</summary>
    public static string Describe(Player player, Player eliminated)
    {
        // Only the space after each name is added here; any gap before the second name has to come
        // from the translated text.
        string Named(Player p) =>
            "<color=" + ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(p.zoltColor?.color ?? Color.White)) + ">" + RichText.Escape(p.GetName) + " </color>";
        return Named(eliminated) + LanguageManager.TextById(TextKey) + Named(player);
    }

    /// <summary>
    /// Completes once the fade-in has ended, so a caller can wait on it. It does not call SetText.
    /// </summary>
    public virtual IEnumerator Show(Player player, Player eliminated)
    {
        Popup.SetActive(true);
        if (!cg.Exists()) yield break;
        cg.Alpha = 0;
        yield return Fade(1);
    }

    public void Hide()
    {
        Audio.Play("Click");
        // The body stays active until the fade ends, or it would vanish at once. The callback runs
        // half a second later, when the component may be gone, hence the check.
        if (cg.Exists()) cg.TweenAlpha(0, 0.5f).OnComplete(() => { if (this.Exists()) Popup.SetActive(false); });
        else Popup.SetActive(false);
    }

    /// <summary>
    /// Clears the footer panels out of the way, then swaps the popup for the leave button, so a
    /// watching player can still get out.
    /// </summary>
    public void AssistirButton()
    {
        Audio.Play("Click");
        var footer = GameController.Instance?.footer;
        if (footer.Exists())
        {
            if (footer.footerPanel.Exists()) footer.footerPanel.SceneObject.SetActive(false);
            if (footer.rectFooterWait.Exists()) footer.rectFooterWait.SceneObject.SetActive(false);
        }
        // Shared by both paths below: after the fade when there is a group, at once when there is
        // none.
        void Done()
        {
            if (!this.Exists()) return;
            Show(btSair, true);
            Popup.SetActive(false);
        }
        if (cg.Exists()) cg.TweenAlpha(0, 0.5f).OnComplete(Done);
        else Done();
    }

    public void BackHomeButton()
    {
        Audio.Play("Click");
        var server = GameController.Instance?.SERVER;
        // The pattern also matches a null server, so a missing one is treated as offline and takes
        // the login route.
        if (server is not { IsOnline: true }) LobbySession.DisconnectAndGoToLogin();
        else
        {
            if (SFS.Vantor.Exists()) SFS.Vantor.ExitRoomRequest();
            BackToMenu();
        }
    }

    public static void BackToMenu()
    {
        // Any other map type gives null, and the scene is then left as it is.
        string? scene = World.MapType switch
        {
            MapType.ROMA => "MainMenuRoma",
            MapType.CLASSIC => SceneManager.SceneName_MainMenu,
            _ => null,
        };
        if (scene is not null) SceneManager.instance.ChangeScene(scene, true, false);
    }

    /// <summary>
    /// Waits frame by frame for the tween's callback to set the flag, and gives up if the component
    /// is destroyed first. The caller must have checked that cg exists.
    /// </summary>
    private IEnumerator Fade(float to)
    {
        bool done = false;
        cg!.TweenAlpha(to, 0.5f).OnComplete(() => done = true);
        while (!done && this.Exists()) yield return null;
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o.SetActive(on);
    }

    /// <summary>The popup on its own canvas, hidden and transparent until shown over the match screen: a dark veil, a card with a coloured crest, the text and its buttons.</summary>
    public static EliminatedPlayer Build(Transform? parent = null, int sortingOrder = 80)
    {
        var theme = VantorStyle.Current.Theme;
        var canvas = Controls.Canvas("EliminatedPlayer", sortingOrder, parent);
        var root = canvas.SceneObject;
        var popup = root.AddComponent<EliminatedPlayer>();
        var body = Controls.Object("Popup", root.Transform, Vector2.Zero);
        body.RectTransform!.Stretch();
        var group = body.AddComponent<CanvasGroup>();
        popup.cg = group;
        group.Alpha = 0;
        body.SetActive(false);
        var veil = Controls.Image(body.Transform, null, new Color(0.02f, 0.02f, 0.04f, 0.35f), Vector2.Zero, "Veil");
        veil.RectTransform.Stretch();
        var card = Controls.Panel(body.Transform, "Card", theme.Surface, theme);
        card.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(860, 400));
        var band = Controls.Image(card.Transform, theme.Rounded, Color.White, new Vector2(860, 14), "Band");
        band.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -7), new Vector2(820, 12));
        var crest = Controls.Image(card.Transform, BuiltinSprites.Disc, Color.White, new Vector2(150, 150), "Crest");
        crest.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(150, 150));
        var swords = Controls.Image(crest.Transform, BattleSprites.Swords, new Color(0.08f, 0.08f, 0.1f), new Vector2(96, 96), "Swords");
        swords.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var title = Controls.Label(card.Transform, "", theme.FontTitle, theme.Accent, TextAnchor.MiddleCenter, "Title", theme);
        title.FontStyle = FontStyle.Bold;
        TextSetLanguage.Localize(title, TitleKey);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(800, 60));
        // Not localized by key like the title, because SetText writes the finished sentence into
        // it.
        var desc = Controls.Label(card.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Desc", theme);
        desc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(800, 90));
        popup.descText = desc;
        // Both start white and take the loser's colour in SetText; the swords are left out and
        // stay dark.
        popup.imgsToTint.AddRange([band, crest]);

        Button Bt(string name, string key, Vector2 at, Color? fill = null, Color? text = null)
        {
            var b = Controls.Button(card.Transform, "", name, fill, text, theme);
            TextSetLanguage.Localize(b.SceneObject.GetComponentInChildren<Text>(true)!, key);
            b.RectTransform.Place(new Vector2(0.5f, 0), at, new Vector2(340, theme.ControlHeight));
            return b;
        }
        // Centred, this 340-wide button covers -170 to 170 and would overlap the other two, which
        // lie at -185 and 185 with a gap of 30 between them. That works because SetText never
        // shows all three together.
        var ok = Bt("btOk", OkKey, new Vector2(0, 70));
        ok.OnClick.AddPersistentListener(popup.Hide);
        var back = Bt("btVoltarInicio", BackKey, new Vector2(-185, 70), theme.SurfaceRaised, theme.Text);
        back.OnClick.AddPersistentListener(popup.BackHomeButton);
        var watch = Bt("btAssistir", WatchKey, new Vector2(185, 70));
        watch.OnClick.AddPersistentListener(popup.AssistirButton);
        popup.btOk = ok.SceneObject;
        popup.btVoltarInicio = back.SceneObject;
        popup.btAssistir = watch.SceneObject;

        // Shown after "watch": leaves the finished match from the board.
        var leaveCanvas = Controls.Canvas("EliminatedLeave", sortingOrder - 1, parent);
        var leave = Controls.Button(leaveCanvas.Transform, "", "btSair", theme.SurfaceRaised, theme.Text, theme);
        TextSetLanguage.Localize(leave.SceneObject.GetComponentInChildren<Text>(true)!, LeaveKey);
        leave.RectTransform.Place(new Vector2(1, 0), new Vector2(-200, 60), new Vector2(300, theme.ControlHeight));
        leave.OnClick.AddPersistentListener(popup.BackHomeButton);
        // Being on its own canvas, the button stays visible when the popup body is switched off.
        popup.btSair = leave.SceneObject;
        leave.SceneObject.SetActive(false);
        return popup;
    }
}
