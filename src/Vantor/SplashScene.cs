/*
 * Paints a start-up screen directly in Draw, without UI controls: Build creates an object carrying
 * SplashView and another carrying LanguageManager, and SplashView places a line and three centred
 * texts from the view's current width and height.
 */
using System.Numerics;
using Engine;
using Engine.Backends;

namespace Vantor;

/// <summary>The first screen until the start-up scenes exist: the title over the game's colours.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var root = new SceneObject("Splash");
        root.AddComponent<SplashView>();
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
    }
}

internal sealed class SplashView : Component, IDrawable
{
    public int DrawOrder => 0;

    public void Draw(IGraphics g)
    {
        g.Clear(new Color(0.07f, 0.09f, 0.13f));
        float w = g.Width, h = g.Height;
        // Heights are shares of the view while text sizes stay fixed: at 720 high the line lies at
        // 446.4, under the subtitle at 360.
        g.FillRect(new Rect(0, h * 0.62f, w, 4), new Color(0.83f, 0.64f, 0.25f));
        Centered(g, "VANTOR", h * 0.34f, 96, new Color(0.96f, 0.92f, 0.82f), FontStyle.Bold);
        Centered(g, "Conquista de territórios — estratégia para 3 a 6 jogadores", h * 0.50f, 30, new Color(0.85f, 0.85f, 0.88f));
        Centered(g, "Ação, coração, avô, pão: 1º lugar, 2ª rodada, 90°, ∞", h * 0.68f, 22, new Color(0.62f, 0.66f, 0.74f));
    }

    private static void Centered(IGraphics g, string text, float y, float size, Color c, FontStyle style = FontStyle.Regular)
    {
        // Measured with the size and style it is drawn in, or the centring would drift: a text 400
        // wide in a 1280 view starts at 440.
        Vector2 m = g.MeasureText(text, size, style);
        g.DrawText(text, new Vector2((g.Width - m.X) / 2, y), size, c, style);
    }
}
