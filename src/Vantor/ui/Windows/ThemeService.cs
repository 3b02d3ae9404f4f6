using Engine;
using Engine.Audio;
using Vantor;

/// <summary>A theme pack: backgrounds and the sounds of a match.</summary>
public class ThemePackModel
{
    public string Name = "";
    public string Id = "";
    public string AppIdentifier = "";
    public SceneObject? MainMenuBKG;
    public SceneObject? GamePlayBKG;
    public SceneObject? PlayerSnippetBKG;
    public AudioClip? StartTurn;
    public AudioClip? Fortify;
    public AudioClip? Movement;
    public AudioClip? Attack;
    public AudioClip? Explosion;
    public AudioClip? Objective;
    public AudioClip? Cards;
    public AudioClip? Victory;
    public AudioClip? Defeat;
}

/// <summary>The theme packs on offer; picks one by id, or at random.</summary>
public class ThemeService : Component
{
    public List<ThemePackModel> ThemePacksAvailable = new()
    {
        new ThemePackModel { Name = "Classic Theme Pack", Id = "00000000-0000-0000-0000-000000000000", AppIdentifier = "Default" },
    };

    /// <summary>The pack with this id or app identifier, a random one, or else the first of the list.</summary>
    public ThemePackModel? GetThemePack(string? ThemeId, bool Random)
    {
        var packs = ThemePacksAvailable;
        if (packs is null || packs.Count == 0) return null;
        try
        {
            ThemePackModel? candidate = null;
            if (Random && string.IsNullOrEmpty(ThemeId))
                candidate = packs[RandomSources.Cosmetic.Range(0, packs.Count)];
            else if (!string.IsNullOrEmpty(ThemeId))
                candidate = packs.FirstOrDefault(p => p is not null && (string.Equals(p.Id, ThemeId, StringComparison.Ordinal) || string.Equals(p.AppIdentifier, ThemeId, StringComparison.Ordinal)));
            return candidate ?? packs[0];
        }
        catch (Exception e)
        {
            Debug.LogError("Theme service || Get Theme Pack || Exception: " + e.Message);
            return packs.Count > 0 ? packs[0] : null;
        }
    }
}
