using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// One player's result card of the end-of-match screen (or, online, the own player's bottom
/// panel): name, armies and territories held at the end, the objective or the victory mark,
/// and online the match points and the ranking. Every part is optional; a missing one is skipped.
/// </summary>
public sealed class EndGameSnippet : MyDebugableComponent
{
    [TextKey] public const string RankingPointsWord = "GameClassic.EndGame.Text.1";
    [TextKey] public const string RankingWord = "GameClassic.EndGame.Text.2";
    [TextKey] public const string PointsWord = "GameClassic.EndGame.Text.4";

    public RectTransform? endGameCard;
    public List<Graphic> imagesToTint = new();
    public Image? borderColor, soldier, avatar, avatarBorder;
    public Transform? framePivot;
    public Image? bgName;
    public SceneObject? victoryLabel, punishmentController;
    /// <summary>The winner's banner on the card; it plays when the card first shows it.</summary>
    public VictoryAnimation? victoryAnim;
    public Image? patente;
    public List<Sprite> patents = new();
    public Text? nameText, troopsText, territoriesText, pontosText;
    public Image? pontosImg;
    public Sprite? positivoPontosSprite, negativoPontosSprite;
    public bool isBottomPanel;
    public Image? borderRightColor;
    public Text? pontosTotal, rankingPosition;
    public Image? objectiveImage;
    public Transform? objetiveFather;
    public EndGameController? endGameController;
    public SceneObject? btBackToWinner;
    public Player? player;
    public Image? ratingImage;
    public SceneObject? bgPontos;
    public Image? hexagonoBorder, hexagono, hexagonoGlow, cardGlow;
    public SceneObject? panelOnlyOnlineMode;
    public Text? textBottomPanelSubtitle;
    public int indicePlayer = -1;

    public void Configure(Player player, int matchPoints, int totalPoints, int rankingPosition, int objectiveId, int patentLevel,
        string lastUpdateTime, int indice)
    {
        ArgumentNullException.ThrowIfNull(player);
        endGameController = SceneObject.FindFirstObjectByType<EndGameController>();
        this.player = player;
        indicePlayer = indice;
        var objectives = Objective.LIST;
        if (objectiveId >= 0 && objectiveId < objectives.Count) player.objective = objectives[objectiveId];

        var color = player.zoltColor?.color ?? Color.White;
        foreach (var g in new Graphic?[] { borderColor, avatarBorder, victoryAnim.Exists() ? victoryAnim!.objetivo : null })
            if (g.Exists()) g!.Color = color;
        // The figure and the objective ring stand on the dark card: a dark colour is lifted until they show.
        foreach (var g in new Graphic?[] { soldier, objectiveImage })
            if (g.Exists()) g!.Color = VantorStyle.Current.IconInk(color);
        if (isBottomPanel && borderRightColor.Exists()) borderRightColor!.Color = color;
        foreach (var g in imagesToTint)
            if (g.Exists()) g.Color = color;
        if (bgName.Exists()) bgName!.Color = new Color(color.R * 0.25f, color.G * 0.25f, color.B * 0.25f, 0.95f);

        bool offline = GameController.IsPlayingOffline;
        // Online without the server's results the card is shown as offline: no rank, no points.
        bool noResults = offline || endGameController is { resultsTimedOut: true };
        if (noResults)
        {
            Hide(patente);
            if (bgPontos.Exists()) bgPontos!.SetActive(false);
            Hide(avatar);
            if (avatarBorder.Exists() && avatarBorder!.GetComponent<Button>() is { } b) b.Interactable = false;
        }
        else
        {
            if (patente.Exists() && patents.Count > 0)
            {
                patente!.SceneObject.SetActive(true);
                patente.Sprite = patents[Math.Clamp(patentLevel - 1, 0, patents.Count - 1)];
            }
            if (player.idVantor == Globals.playerIdVantorGames) Globals.playerPatent = patentLevel;
            if (avatar.Exists() && player.avatar is { } picture)
            {
                avatar!.Sprite = picture;
                avatar.Color = Color.White;
                avatar.SceneObject.SetActive(true);
            }
            ApplyFrameById(player.frameId);
        }

        if (nameText.Exists()) nameText!.Value = player.GetName;
        var states = GameController.Instance?.gs?.territoryStates ?? new List<TerritoryState>();
        var held = player.GetTerritories(states);
        int armies = 0;
        foreach (var s in held) armies += s.amountArmy;
        if (troopsText.Exists()) troopsText!.Value = armies.ToString(CultureInfo.InvariantCulture);
        if (territoriesText.Exists()) territoriesText!.Value = TerritoriesText(held.Count);

        if (pontosText.Exists()) pontosText!.Value = PointsText(matchPoints);
        if (pontosImg.Exists()) pontosImg!.Sprite = matchPoints < 0 ? negativoPontosSprite : positivoPontosSprite;
        var winner = GameController.Instance?.gs?.currentPlayer;
        bool isWinner = winner is not null && winner.idVantor == player.idVantor;
        if (matchPoints < 0 && !offline && !isWinner && punishmentController.Exists()) punishmentController!.SetActive(true);

        var objectiveHolder = ObjectiveHolder();
        if (objectiveHolder.Exists()) objectiveHolder!.SceneObject.SetActive(!isWinner);
        if (victoryLabel.Exists()) victoryLabel!.SetActive(isWinner);

        if (isBottomPanel)
        {
            if (offline && panelOnlyOnlineMode.Exists()) panelOnlyOnlineMode!.SetActive(true);
            if (pontosTotal.Exists()) pontosTotal!.Value = TotalPointsText(totalPoints);
            if (this.rankingPosition.Exists()) this.rankingPosition!.Value = RankingPositionText(rankingPosition);
            if (textBottomPanelSubtitle.Exists())
            {
                textBottomPanelSubtitle!.Value = lastUpdateTime;
                textBottomPanelSubtitle.SceneObject.SetActive(true);
            }
        }
        else
        {
            if (!offline && hexagonoBorder.Exists()) hexagonoBorder!.Color = color;
            if (offline) Hide(hexagono);
            if (textBottomPanelSubtitle.Exists()) textBottomPanelSubtitle!.SceneObject.SetActive(false);
        }
    }

    public void ApplyFrameById(int id)
    {
        if (framePivot.Exists()) InventoryManager.PlaceFrame(framePivot!, id);
    }

    /// <summary>"n/42": the board always has 42 territories.</summary>
    public static string TerritoriesText(int held) => held.ToString(CultureInfo.InvariantCulture) + "/42";

    /// <summary>Match points with their sign: "+0 pontos", "-20 pontos".</summary>
    public static string PointsText(int points) =>
        (points < 0 ? "" : "+") + points.ToString(CultureInfo.InvariantCulture) + " " + LanguageManager.TextById(PointsWord);

    /// <summary>Total points, never shown below 0.</summary>
    public static string TotalPointsText(int total) =>
        Math.Max(0, total).ToString(CultureInfo.InvariantCulture) + " " + LanguageManager.TextById(PointsWord);

    public static string RankingPositionText(int position) =>
        position == 0 ? "-º" : position.ToString(CultureInfo.InvariantCulture) + "º";

    // The icon itself on the classic map; its holder on the others.
    private Transform? ObjectiveHolder()
    {
        if (!objectiveImage.Exists()) return null;
        if (World.MapType == MapType.CLASSIC) return objectiveImage!.Transform;
        return objetiveFather.Exists() ? objetiveFather : objectiveImage!.Transform.Parent;
    }

    private static void Hide(Component? c)
    {
        if (c.Exists()) c!.SceneObject.SetActive(false);
    }

    public void AnimaCard()
    {
        if (endGameCard.Exists()) endGameCard!.TweenAnchoredY(0f, 0.3f).SetEase(EaseType.OutQuad).SetUnscaled();
    }

    /// <summary>Online: tapping a rateable card makes it the one the next emblem goes to.</summary>
    public void OnClickCard()
    {
        if (indicePlayer < 0 || !endGameController.Exists()) return;
        if (endGameController!.GetComponent<DragRatingIcon>() is { } emblems) emblems.currentSnippet = indicePlayer;
    }

    /// <summary>The card shows an emblem given to its player.</summary>
    public bool HasRating => ratingImage.Exists() && ratingImage!.SceneObject.ActiveSelf && ratingImage.Sprite is not null;

    /// <summary>The emblem lands on the card: large and clear, shrinking to its place as it turns opaque.</summary>
    public void UpdateRating(Sprite? picture)
    {
        if (!ratingImage.Exists()) return;
        var image = ratingImage!;
        var scale = image.Transform.LocalScale;
        image.SceneObject.KillTweens();
        image.Sprite = picture;
        image.SceneObject.SetActive(true);
        image.Color = new Color(1, 1, 1, 0);
        image.Transform.LocalScale = new System.Numerics.Vector3(5);
        image.Transform.TweenLocalScale(scale, 0.5f).SetUnscaled();
        image.TweenAlpha(1f, 0.5f).SetUnscaled();
    }

    /// <summary>The rating id sent for an emblem picture; an unknown picture counts as the first emblem.</summary>
    public static int GetRatingIdBySpriteName(string? name) => name switch
    {
        "vingativo" or "RatingVingativo" or "Emblemas_3" => 2,
        "estrategista" or "RatingEstrategista" or "Emblemas_0" => 3,
        "honrado" or "RatingHonrado" or "Emblemas_2" => 4,
        _ => 1,
    };

    public void OnClickObjetivo()
    {
        if (player is not null && endGameController.Exists()) endGameController!.ShowObjective(player);
    }

    /// <summary>Hides the screen so the final board can be seen and moved.</summary>
    public void OnClickVerMapa()
    {
        Audio.Play("Click");
        if (!endGameController.Exists()) return;
        var screen = endGameController!;
        screen.blockMap = false;
        if (btBackToWinner.Exists()) btBackToWinner!.SetActive(true);
        if (screen.cg.Exists()) screen.cg!.TweenAlpha(0f, 0.2f).SetUnscaled().OnComplete(() => screen.SceneObject.SetActive(false));
        else screen.SceneObject.SetActive(false);
    }

    public void OnClickBackToEndGame()
    {
        Audio.Play("Click");
        if (!endGameController.Exists()) return;
        var screen = endGameController!;
        screen.blockMap = true;
        if (btBackToWinner.Exists()) btBackToWinner!.SetActive(false);
        screen.SceneObject.SetActive(true);
        if (screen.cg.Exists()) screen.cg!.TweenAlpha(1f, 0.2f).SetUnscaled();
    }

    public void OnClickAvatar()
    {
        Audio.Play("Click");
        if (player is not null) ServerManager.instance.OpenNewProfilePopup(player.idVantor);
    }

    /// <summary>
    /// Leaves the match. Offline back to the mode choice; online the emblems given go to the web
    /// API (an empty list too), the room is left and the map's main menu shows.
    /// </summary>
    public void OnClickSair()
    {
        Audio.Play("Click");
        if (GameController.IsPlayingOffline)
        {
            LobbySession.DisconnectAndGoToLogin();
            return;
        }
        ServerManager.instance.SendRating(GivenRatings(), null);
        SFS.Vantor?.ExitRoomRequest();
        switch (World.MapType)
        {
            case MapType.CLASSIC:
                SceneManager.instance.ChangeScene(SceneKeys.MainMenu.ToString(), true, false);
                break;
            case MapType.ROMA:
                SoundController.Instance?.PlayGamePlayClip();
                SceneManager.instance.ChangeScene(SceneKeys.MainMenuRoma.ToString(), true, false);
                break;
        }
    }

    /// <summary>One rating per card of the scene that shows an emblem, authored by the logged-in player.</summary>
    public static List<RatingModel> GivenRatings()
    {
        string? room = SFS.Vantor?.sfs?.LastJoinedRoom?.Name;
        var list = new List<RatingModel>();
        foreach (var card in SceneObject.FindObjectsByType<EndGameSnippet>())
        {
            if (!card.Exists() || card.player is not { } p || !card.HasRating || string.IsNullOrEmpty(card.ratingImage!.Sprite!.Name)) continue;
            list.Add(new RatingModel
            {
                idRoom = room,
                idUsuarioAutor = Globals.playerId,
                idUsuario = p.idUsuario,
                idRating = GetRatingIdBySpriteName(card.ratingImage.Sprite.Name),
            });
        }
        return list;
    }
}
