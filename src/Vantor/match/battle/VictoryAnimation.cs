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
        var gold = Color.FromBytes(240, 196, 84);
        var deep = (winner * 0.8f) with { A = 1 };
        var root = Controls.Object("VictoryAnimation", parent, new Vector2(200, 120));
        root.SetActive(false);
        var v = root.AddComponent<VictoryAnimation>();
        Image Img(Transform under, string name, Sprite sprite, Color c, Vector2 size, Vector3 at, float scale = 1)
        {
            var i = Controls.Image(under, sprite, c, size, name);
            i.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            i.Transform.LocalPosition = at;
            i.Transform.LocalScale = new Vector3(scale);
            i.RaycastTarget = false;
            return i;
        }
        SceneObject Anchor(string name, float y)
        {
            var a = Controls.Object(name, root.Transform, Vector2.Zero);
            a.Transform.LocalPosition = new Vector3(0, y, 0);
            return a;
        }
        v.brilho = Img(root.Transform, "brilho", BattleSprites.Shine, gold with { A = 0 }, new Vector2(240, 240), new Vector3(0, 12, 0));
        if (roman)
        {
            // The laurel rises from behind the banner to crown it.
            // Low and small enough that, risen, it stays under the card's points row.
            var crown = Anchor("Crown", -82);
            v.louro = Img(crown.Transform, "louro", BattleSprites.Laurel, gold, new Vector2(84, 84), new Vector3(0, 40, 0));
            Img(v.louro.Transform, "louroMirror", BattleSprites.LaurelRight, gold, new Vector2(84, 84), Vector3.Zero);
        }
        else
        {
            var crest = Anchor("Crest", 0);
            v.louroEsquerda = Img(crest.Transform, "louroEsquerda", BattleSprites.Laurel, gold, new Vector2(74, 74), new Vector3(-30, -40, 0));
            v.louroDireita = Img(crest.Transform, "louroDireita", BattleSprites.LaurelRight, gold, new Vector2(74, 74), new Vector3(30, -40, 0));
            v.objetivo = Img(crest.Transform, "objetivo", BattleSprites.Star, winner, new Vector2(54, 54), new Vector3(0, -40, 0));
        }
        var band = Anchor("Band", -34);
        if (!roman)
        {
            // The tails hang a little below the banner's ends.
            var tails = Controls.Object("Tails", band.Transform, Vector2.Zero);
            tails.Transform.LocalPosition = new Vector3(0, -12, 0);
            v.pontaEsquerda = Img(tails.Transform, "pontaEsquerda", BattleSprites.Tip, deep, new Vector2(62, 32), new Vector3(-30, 5.8f, 0));
            v.pontaDireita = Img(tails.Transform, "pontaDireita", BattleSprites.TipRight, deep, new Vector2(62, 32), new Vector3(30, 5.8f, 0));
        }
        v.faixa = Img(band.Transform, "faixa", BattleSprites.Banner, winner, new Vector2(150, 38), Vector3.Zero, 0);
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
