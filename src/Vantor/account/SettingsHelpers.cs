using Engine;
using Vantor;

// Scene components of the settings: the graphics-quality level and the more-games link.

/// <summary>Shows the graphics-quality level (low, medium, high); nothing is applied.</summary>
public class HelperChangeGraphicQuality : Component
{
    public Engine.Ui.Sprite? spriteLow;
    public Engine.Ui.Sprite? spriteMedium;
    public Engine.Ui.Sprite? spriteHigh;
    public Engine.Ui.Image? imageRef;

    protected override void OnEnable() => SceneObject.SetActive(false);

    public void AtualizarSprite()
    {
        if (!imageRef.Exists()) return;
        var sprite = Globals.qualidadeGrafica switch { 1 => spriteLow, 2 => spriteMedium, 3 => spriteHigh, _ => null };
        if (sprite is not null) imageRef.Sprite = sprite;
    }

    public void MudarQualidadeGrafica()
    {
        string next = Globals.qualidadeGrafica switch { 3 => "Baixa", 2 => "Alta", _ => "Media" };
        GraphicQualityManager.Instance?.ConcreteChangeQuality(next);
        AtualizarSprite();
        PopupManager.instance.OpenPopupAdvanced("PopupChangeImageQuality" + (Vantor.Zolt.World.MapType == Vantor.Zolt.MapType.ROMA ? "Roma" : "Classic"), false, 1, 0);
    }
}

/// <summary>The graphics-quality switch of other builds; it removes itself.</summary>
public class GraphicQualityManager : Singleton<GraphicQualityManager>
{
    public static GraphicQualityManager? Instance => SINGLETON;

    protected override void Awake() => SceneObject.Destroy(SceneObject);

    public void ConcreteChangeQuality(string quality) { }

    public void RotinasIniciais() => _ = Prefs.GetInt("QualidadeGrafica", Globals.qualidadeGrafica);
}

/// <summary>The more-games link.</summary>
public class HelperShowMoreGames : Component
{
    public void Show(int origin) => Globals.ShowMoreGames(origin);
}
