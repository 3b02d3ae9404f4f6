using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>Every widget of the engine's UI on one screen, for a look and for the smoke run.</summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Gallery", null, rect: true);
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        var bg = new SceneObject("Background", root.Transform, rect: true);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.13f);
        var panel = new SceneObject("Panel", root.Transform, rect: true);
        var prt = panel.RectTransform!;
        prt.SizeDelta = new Vector2(600, 400);
        prt.AnchoredPosition = new Vector2(-400, 100);
        var img = panel.AddComponent<Image>();
        img.Sprite = Sprite.RoundedRect(16);
        img.Color = new Color(0.15f, 0.18f, 0.25f);
        var label = new SceneObject("Label", panel.Transform, rect: true);
        label.RectTransform!.Stretch();
        var t = label.AddComponent<Text>();
        t.Value = "Ação, coração, avô, pão: 1º lugar, 2ª rodada, 90°, ∞ <color=#D4A33F><b>ouro</b></color> <size=60>grande</size>";
        t.FontSize = 36;
        t.Color = new Color(0.95f, 0.92f, 0.85f);
    }
}
