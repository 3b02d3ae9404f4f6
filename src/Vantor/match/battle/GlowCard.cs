using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The pulsing glow of the card button (the controller's card glow) or of the objective button
/// (its own image): alpha 1 and 0.3 in turn, 0.3 s each, while the object stays shown.
/// </summary>
public class GlowCard : MyDebugableComponent
{
    public bool isObjective;
    public Image? mainImage;
    public Image? card;

    protected override void OnEnable()
    {
        mainImage = GetComponent<Image>();
        card = GameController.Instance?.glowCard;
        StartRoutine(GlowIn());
    }

    private Image? Target => isObjective
        ? mainImage.Exists() && mainImage.SceneObject.ActiveInHierarchy && mainImage.Enabled ? mainImage : null
        : card.Exists() ? card : null;

    public IEnumerator GlowIn()
    {
        if (Target is not { } img) yield break;
        yield return Fade(img, 1);
        if (this.Exists() && SceneObject.ActiveInHierarchy && Enabled) StartRoutine(GlowOut());
    }

    public IEnumerator GlowOut()
    {
        if (Target is not { } img) yield break;
        yield return Fade(img, 0.3f);
        if (this.Exists() && SceneObject.ActiveInHierarchy && Enabled) StartRoutine(GlowIn());
    }

    private static IEnumerator Fade(Image img, float to)
    {
        bool done = false;
        var t = img.TweenAlpha(to, 0.3f).OnComplete(() => done = true);
        while (!done && t.IsActive) yield return null;
    }
}
