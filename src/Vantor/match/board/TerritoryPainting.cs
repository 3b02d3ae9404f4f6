using Engine;
using Engine.Board;

namespace Vantor.Zolt;

/// <summary>
/// One material of a territory's face: its own colour and its main texture (a pattern), kept
/// per view so that painting one territory never touches another.
/// </summary>
public sealed class FaceMaterial
{
    public Color color = Color.White;
    public SurfacePattern? mainTexture;
}

/// <summary>Hides how the two kinds of board build their faces: one material on the classic board, two on the Roman one.</summary>
public interface IPaintTerritory
{
    void PaintTexture(TerritoryObject target, SurfacePattern? texture);
    void PaintColor(TerritoryObject target, Color color);
    void PaintCopy(TerritoryObject source, TerritoryObject copy);
}

public sealed class PaintClassic : IPaintTerritory
{
    public static readonly PaintClassic SINGLETON = new();

    public void PaintTexture(TerritoryObject target, SurfacePattern? texture)
    {
        target.FaceMaterial(0).mainTexture = texture;
        target.ApplyFaceMaterials();
    }

    public void PaintColor(TerritoryObject target, Color color)
    {
        target.FaceMaterial(0).color = color;
        target.ApplyFaceMaterials();
    }

    public void PaintCopy(TerritoryObject source, TerritoryObject copy)
    {
        var from = source.FaceMaterial(0);
        var to = copy.FaceMaterial(0);
        to.color = from.color;
        to.mainTexture = from.mainTexture;
        copy.ApplyFaceMaterials();
    }
}

/// <summary>The Roman faces carry their pattern on the second material; team textures go there.</summary>
public sealed class PaintRoman : IPaintTerritory
{
    public static readonly PaintRoman SINGLETON = new();

    public void PaintTexture(TerritoryObject target, SurfacePattern? texture)
    {
        target.FaceMaterial(1).mainTexture = texture;
        target.ApplyFaceMaterials();
    }

    public void PaintColor(TerritoryObject target, Color color)
    {
        target.FaceMaterial(0).color = color;
        target.FaceMaterial(1).color = color;
        target.ApplyFaceMaterials();
    }

    public void PaintCopy(TerritoryObject source, TerritoryObject copy) =>
        throw new NotImplementedException("The Roman board has no territory copies");
}

/// <summary>The scene's painter of territory faces, chosen by the game scene when created.</summary>
public sealed class PaintTerritoryAdapter : Singleton<PaintTerritoryAdapter>
{
    public IPaintTerritory painter = PaintClassic.SINGLETON;

    protected override void Awake() => painter = SceneUtil.IsInGameRoma() ? PaintRoman.SINGLETON : PaintClassic.SINGLETON;

    public void PaintTexture(TerritoryObject target, SurfacePattern? texture) => painter.PaintTexture(target, texture);
    public void PaintColor(TerritoryObject target, Color color) => painter.PaintColor(target, color);
    public void PaintCopy(TerritoryObject source, TerritoryObject copy) => painter.PaintCopy(source, copy);
}

/// <summary>
/// The team textures of the scene, matched with the team ids at random once per load of the
/// scene (from the cosmetic source, so the dice never notice).
/// </summary>
public sealed class FaceTerritoryTextureAdapter : Singleton<FaceTerritoryTextureAdapter>
{
    public List<SurfacePattern>? textures = new() { SurfacePattern.Stripes, SurfacePattern.Dots, SurfacePattern.Checks, SurfacePattern.Hatch };

    protected override void Awake()
    {
        if (textures is { Count: > 1 }) textures.Shuffle(RandomSources.Cosmetic);
    }

    /// <summary>The texture of a team; a team id outside the list gets the first one.</summary>
    public SurfacePattern? GetTexture(int teamId)
    {
        if (textures is null || textures.Count == 0) return null;
        return teamId >= 0 && teamId < textures.Count ? textures[teamId] : textures[0];
    }
}
