using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The in-match tutorial: eight illustrated pages side by side on a snapping picker, with page
/// dots and two arrows. With a mouse (the desktop) the pages keep their mouse pictures and read
/// the mouse texts; by touch they take the touch pictures and texts. The chat of the match
/// hides while the tutorial is open.
/// </summary>
public sealed class TutorialController : MyDebugableComponent
{
    public const int Pages = 8;
    public const string DescKey = "GameClassic.Tutorial.desc.";
    public const string DescMobileKey = "GameClassic.Tutorial.descMobile.";

    public ScrollSnap? scrollSnap;
    public List<Image> balls = new();
    public Sprite? emptyBall, fullBall;
    public Image? leftArrow, rightArrow;
    public CanvasGroup? cg;
    public Image? alphaTut;
    public List<Sprite> spritesMobile = new();
    public List<Image> imagesTutorial = new();
    public string[] textsTutorial = new string[Pages];
    public string[] textsTutorial_mobile = new string[Pages];
    public SceneObject? canvasOffiline, canvasOnline;
    public int count;

    private bool created;

    protected override void Start() => Create();

    /// <summary>Fills the pages for this device's input; runs once.</summary>
    public void Create()
    {
        if (created) return;
        created = true;
        if (scrollSnap.Exists())
        {
            scrollSnap.SetupSnap();
            var snap = scrollSnap;
            snap.onLerpComplete.AddListener(() => Refresh(snap.actualIndex));
            count = snap.LayoutElementCount;
        }
        for (int i = 0; i < Pages; i++)
        {
            textsTutorial[i] = LanguageManager.TextById(DescKey + (i + 1)) ?? "";
            textsTutorial_mobile[i] = LanguageManager.TextById(DescMobileKey + (i + 1)) ?? "";
        }
        bool mouse = Host.Screen.UsesMouse;
        for (int i = 0; i < imagesTutorial.Count; i++)
        {
            var page = imagesTutorial[i];
            if (!page.Exists()) continue;
            if (!mouse && i < spritesMobile.Count) page.Sprite = spritesMobile[i];
            if (page.Transform.ChildCount > 0 && page.Transform.GetChild(0).GetComponent<Text>() is { } text && text.Exists())
                text.Value = (mouse ? textsTutorial : textsTutorial_mobile)[Math.Min(i, Pages - 1)];
        }
        Refresh(scrollSnap.Exists() ? scrollSnap.actualIndex : 0);
    }

    /// <summary>The arrows show where there is a page to go to; the page's dot is full.</summary>
    public void Refresh(int actualIndex)
    {
        if (leftArrow.Exists()) leftArrow.SceneObject.SetActive(actualIndex != 0);
        if (rightArrow.Exists()) rightArrow.SceneObject.SetActive(actualIndex < count - 1);
        for (int i = 0; i < balls.Count; i++)
            if (balls[i].Exists()) balls[i].Sprite = i == actualIndex ? fullBall : emptyBall;
    }

    private SceneObject? ChatCanvas => GameController.Instance?.SERVER is { IsOnline: true } ? canvasOnline : canvasOffiline;

    public void Show()
    {
        Create();
        if (ChatCanvas is { } chat && chat.Exists()) chat.SetActive(false);
        if (alphaTut.Exists())
        {
            alphaTut.SceneObject.SetActive(true);
            alphaTut.KillTweens();
            alphaTut.TweenAlpha(0.7f, 0.3f);
        }
        if (!cg.Exists()) return;
        cg.SceneObject.SetActive(true);
        cg.KillTweens();
        cg.Transform.KillTweens();
        cg.Transform.TweenLocalScale(1, 0.1f);
        cg.TweenAlpha(1, 0.1f);
    }

    public void Hide()
    {
        if (ChatCanvas is { } chat && chat.Exists()) chat.SetActive(true);
        var backdrop = alphaTut;
        if (backdrop.Exists())
        {
            backdrop.KillTweens();
            backdrop.TweenAlpha(0, 0.3f);
        }
        if (!cg.Exists()) return;
        var overlay = cg;
        overlay.KillTweens();
        overlay.Transform.KillTweens();
        overlay.Transform.TweenLocalScale(0, 0.1f);
        overlay.TweenAlpha(0, 0.3f).OnComplete(() =>
        {
            if (overlay.Exists()) overlay.SceneObject.SetActive(false);
            if (backdrop.Exists()) backdrop.SceneObject.SetActive(false);
        });
    }
}
