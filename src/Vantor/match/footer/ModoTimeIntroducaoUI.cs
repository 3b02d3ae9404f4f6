using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

namespace Vantor.Zolt.TGM;

/// <summary>The introduction of a match played in teams: it names the player's ally in the ally's colour.</summary>
public class ModoTimeIntroducaoUI : Singleton<ModoTimeIntroducaoUI>
{
    public const string KeyAlly = "Aliados.Game.Aviso.0";

    public Text? text;
    public Button? closeBtn;

    protected override void Start() => closeBtn?.OnClick.AddListener(Hide);

    public void Show()
    {
        var gs = GameController.Instance?.gs;
        if (gs is null) return;
        var ally = Ally(gs);
        if (ally is null) return;
        SceneObject.SetActive(true);
        if (text.Exists()) text.SetMarkup(Message(ally));
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The first other player of the own team that does not wear the own colour.</summary>
    public static Player? Ally(GameState gs)
    {
        if (gs.thisPlayer is not { } me) return null;
        foreach (var p in gs.players)
        {
            if (ReferenceEquals(p, me) || p.idVantor == me.idVantor) continue;
            if (p.zoltColor is { } c && me.zoltColor is { } mine && c.id == mine.id) continue;
            if (p.TeamId == me.TeamId) return p;
        }
        return null;
    }

    public static string Message(Player ally)
    {
        string hex = ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(ally.zoltColor?.color ?? Color.White)).TrimStart('#');
        string name = "<color=#" + hex + ">" + RichText.Escape(ally.name) + "</color>";
        return (LanguageManager.TextById(KeyAlly) ?? KeyAlly).Replace("<cor1>", name, StringComparison.Ordinal);
    }
}
