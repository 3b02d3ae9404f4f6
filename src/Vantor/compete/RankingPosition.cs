/*
 * Fills one ranking row from a Ranking record or from a few loose values. Both Configure forms
 * store the profile id that OnClickProfile later uses and end by requesting the avatar, which
 * arrives through a callback. Every text and image is optional and skipped when absent, so the
 * same component can serve differently equipped rows.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>One row of a player ranking: position, name, points, level, patent and avatar; a tap opens the profile.</summary>
public class RankingPosition : MyDebugableComponent
{
    [TextKey] public const string ScoreKey = "Ranking.Text.Score";

    public Image? background;
    public Text? textPosition, textName, textPoints, textLevel;
    public Image? imageAvatar, currentPatent;
    /// <summary>The pictures of patents 1 to 5.</summary>
    public List<Sprite> patentSprites = new();
    /// <summary>
    /// Stays 0 until a Configure call; zero or less means there is no profile to open.
    /// </summary>
    public int idVantor;

    public void Configure(Ranking row)
    {
        // Posicao is a long, so it is limited before the cast: 3000000000 becomes 2147483647
        // instead of wrapping to a negative number.
        if (textPosition.Exists()) textPosition.Value = Globals.GetOrdinalNumber((int)Math.Clamp(row.Posicao, int.MinValue, int.MaxValue), 'o');
        if (textName.Exists()) textName.Value = row.Apelido ?? "";
        if (textPoints.Exists()) textPoints.Value = row.Pontos.ToString(CultureInfo.InvariantCulture) + " " + (LanguageManager.TextById(ScoreKey) ?? ScoreKey);
        if (textLevel.Exists()) textLevel.Value = row.Nivel.ToString(CultureInfo.InvariantCulture);
        if (currentPatent.Exists())
        {
            // Ids start at 1 and the list at 0, so id 3 takes index 2, id 0 the first picture and
            // id 9 the last of five. The count test is needed because Math.Clamp throws when the
            // upper bound is -1.
            if (patentSprites.Count > 0) currentPatent.Sprite = patentSprites[Math.Clamp(row.IdPatente - 1, 0, Math.Min(4, patentSprites.Count - 1))];
            currentPatent.SceneObject.SetActive(true);
        }
        idVantor = row.IdVantorGames;
        LoadAvatar(row.Foto);
    }

    /// <summary>The short form: name, level, the row shown, the id kept and the avatar loaded.</summary>
    public void Configure(string name, int level, string avatarUrl, int id)
    {
        // Position, points and patent are left as they were in this form.
        if (textName.Exists()) textName.Value = name ?? "";
        if (textLevel.Exists()) textLevel.Value = level.ToString(CultureInfo.InvariantCulture);
        SceneObject.SetActive(true);
        idVantor = id;
        LoadAvatar(avatarUrl);
    }

    public void ChangeBackgroundColor(Color color)
    {
        if (background.Exists()) background.Color = color;
    }

    public void OnClickProfile()
    {
        Quarnel.Audio.PlayClick();
        if (idVantor <= 0) return;
        ServerManager.instance.OpenNewProfilePopup(idVantor);
    }

    private void LoadAvatar(string? picture)
    {
        // Without a picture the image keeps its current sprite, including one from an earlier
        // Configure.
        if (string.IsNullOrEmpty(picture)) return;
        ServerManager.instance.GetAvatarSprite(picture, sprite =>
        {
            if (sprite is not null && this.Exists() && imageAvatar.Exists()) imageAvatar.Sprite = sprite;
        });
    }
}
