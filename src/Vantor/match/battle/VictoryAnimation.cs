using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The victory banner of the end-of-match screen: the banner opens, its tips, laurels and emblem
/// slide into place (the Roman form raises its laurel) and the shine behind it turns for good.
/// </summary>
public class VictoryAnimation : MyDebugableComponent
{
    public Image? brilho, objetivo, louroEsquerda, louroDireita, pontaEsquerda, pontaDireita, louro, faixa;

    protected override void Start()
    {
        if (faixa.Exists()) faixa.Transform.TweenLocalScale(Vector3.One, 0.7f);
        if (World.MapType == MapType.CLASSIC)
        {
            if (pontaEsquerda.Exists()) pontaEsquerda.Transform.TweenLocalPosition(new Vector3(-76.6f, 5.8f, 0), 0.7f);
            if (pontaDireita.Exists())
                pontaDireita.Transform.TweenLocalPosition(new Vector3(76.6f, 5.8f, 0), 0.6f).OnComplete(Laurels);
            else Laurels();
        }
        else if (louro.Exists()) louro.Transform.TweenLocalY(93, 1).OnComplete(Shine);
        else Shine();
    }

    private void Laurels()
    {
        if (!this.Exists()) return;
        if (louroEsquerda.Exists()) louroEsquerda.Transform.TweenLocalY(7, 0.6f);
        if (louroDireita.Exists()) louroDireita.Transform.TweenLocalY(7, 0.6f).OnComplete(Emblem);
        else Emblem();
    }

    private void Emblem()
    {
        if (!this.Exists()) return;
        if (objetivo.Exists()) objetivo.Transform.TweenLocalY(5, 0.6f).OnComplete(Shine);
        else Shine();
    }

    private void Shine()
    {
        if (!this.Exists() || !brilho.Exists()) return;
        brilho.TweenAlpha(1, 0.3f);
        brilho.Transform.TweenRotateBy(new Vector3(0, 0, 180), 5).SetEase(EaseType.Linear).SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>The banner laid out at its start pose (shut, tips and laurels tucked in), for the end screen to show.</summary>
    public static VictoryAnimation Build(Transform parent, Color winner)
    {
        bool roman = World.MapType != MapType.CLASSIC;
        var gold = Color.FromBytes(236, 190, 80);
        var root = Controls.Object("VictoryAnimation", parent, new Vector2(200, 120));
        root.SetActive(false);
        var v = root.AddComponent<VictoryAnimation>();
        Image Img(string name, Sprite sprite, Color c, Vector2 size, Vector3 at, float scale = 1)
        {
            var i = Controls.Image(root.Transform, sprite, c, size, name);
            i.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            i.Transform.LocalPosition = at;
            i.Transform.LocalScale = new Vector3(scale);
            i.RaycastTarget = false;
            return i;
        }
        v.brilho = Img("brilho", BattleSprites.Shine, gold with { A = 0 }, new Vector2(260, 260), new Vector3(0, 10, 0));
        if (roman) v.louro = Img("louro", BattleSprites.Laurel, gold, new Vector2(150, 150), new Vector3(0, 40, 0));
        else
        {
            v.pontaEsquerda = Img("pontaEsquerda", BattleSprites.Tip, (winner * 0.7f) with { A = 1 }, new Vector2(70, 36), new Vector3(-30, 5.8f, 0));
            v.pontaDireita = Img("pontaDireita", BattleSprites.Tip, (winner * 0.7f) with { A = 1 }, new Vector2(70, 36), new Vector3(30, 5.8f, 0));
            v.pontaDireita.Transform.LocalScale = new Vector3(-1, 1, 1);
            v.louroEsquerda = Img("louroEsquerda", BattleSprites.Laurel, gold, new Vector2(90, 90), new Vector3(-52, -30, 0));
            v.louroDireita = Img("louroDireita", BattleSprites.Laurel, gold, new Vector2(90, 90), new Vector3(52, -30, 0));
            v.louroDireita.Transform.LocalScale = new Vector3(-1, 1, 1);
            v.objetivo = Img("objetivo", BattleSprites.Star, winner, new Vector2(64, 64), new Vector3(0, -40, 0));
        }
        v.faixa = Img("faixa", BattleSprites.Banner, winner, new Vector2(170, 44), new Vector3(0, -18, 0), 0);
        return v;
    }
}

/// <summary>The punishment banner: it opens once when first shown.</summary>
public class PunishmentAnimation : MyDebugableComponent
{
    public Image? faixa;

    protected override void Start()
    {
        if (faixa.Exists()) faixa.Transform.TweenLocalScale(Vector3.One, 0.7f);
    }
}

/// <summary>A scene marker with no behaviour.</summary>
public class CollisionBroadcaster : MyDebugableComponent;
