using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// Tournament reward pictures for runs without the maker's files host: medals with their
/// place, the trophy, the energy bolt and the frame. The fake files host serves them too.
/// </summary>
public static class RewardPictureArt
{
    private static readonly (string Key, Color Color)[] Pictures =
    [
        ("posicao1.png", new Color(0.94f, 0.75f, 0.24f)), ("posicao2.png", new Color(0.75f, 0.77f, 0.81f)),
        ("posicao3.png", new Color(0.8f, 0.5f, 0.2f)), ("posicao4.png", new Color(0.35f, 0.55f, 0.8f)),
        ("trofeu.png", new Color(0.9f, 0.67f, 0.16f)), ("energia.png", new Color(0.31f, 0.78f, 0.47f)), ("moldura.png", new Color(0.67f, 0.35f, 0.86f)),
    ];

    public static IEnumerable<string> Keys => Pictures.Select(p => p.Key);

    /// <summary>A new picture for a key, or null for a key it has none for.</summary>
    public static Texture2D? Draw(string key)
    {
        int i = Array.FindIndex(Pictures, p => p.Key == key);
        if (i < 0) return null;
        var color = Pictures[i].Color;
        var t = new Texture2D(96, 96) { Name = key };
        t.Fill(Color.White.WithAlpha(0));
        if (i < 4)
        {
            ShapeRasterizer.FillCircle(t, new Vector2(48, 48), 44, color);
            ShapeRasterizer.StrokeCircle(t, new Vector2(48, 48), 36, 5, Color.White.WithAlpha(0.7f));
            ShapeRasterizer.FillRoundedRect(t, new Rect(42, 26, 12, 44), 4, Color.White);
        }
        else if (key == "trofeu.png")
        {
            ShapeRasterizer.FillPolygon(t, new Vector2[] { new(22, 12), new(74, 12), new(68, 46), new(48, 62), new(28, 46) }, color);
            ShapeRasterizer.FillRoundedRect(t, new Rect(42, 60, 12, 16), 3, color);
            ShapeRasterizer.FillRoundedRect(t, new Rect(26, 74, 44, 12), 4, color);
        }
        else if (key == "energia.png")
            ShapeRasterizer.FillPolygon(t, new Vector2[] { new(56, 6), new(22, 54), new(44, 54), new(36, 90), new(74, 38), new(52, 38) }, color);
        else
        {
            ShapeRasterizer.StrokeRoundedRect(t, new Rect(12, 12, 72, 72), 14, 10, color);
            ShapeRasterizer.FillCircle(t, new Vector2(48, 48), 14, color);
        }
        t.Apply();
        return t;
    }
}
