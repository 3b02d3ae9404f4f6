/*
 * Keeps the match header in step with the state held by GameController. Start runs a routine that
 * waits for that state and then copies the template once per player into playersColor, in the
 * order of gs.players. RefreshHeader reads the state again, sets the phase icons, moves the mark
 * by that same index and calls Show. A refresh that comes before the routine has built the squares
 * marks none of them, so the mark appears at the next one.
 */
using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The match header: one colour square per player in turn order, the square of the player on
/// turn marked, and the three phase icons with the current one lit. It slides into view at
/// its first refresh and stays.
/// </summary>
public class GameHeader : MyDebugableComponent
{
    public const float ShowTime = 0.3f;

    public RectTransform? rect;
    public Transform? container;
    public GamePlayerColor? playerColorTemplate;
    public List<GamePlayerColor> playersColor = new();
    public bool isVisible;
    public Sprite? fortifyOff, fortifyOn, attackOff, attackOn, moveOff, moveOn;
    public Image? fortifyImage, attackImage, moveImage;

    protected override void Start() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        while (GameController.Instance?.gs is null) yield return null;
        rect = Transform as RectTransform;
        var gs = GameController.Instance!.gs!;
        if (!playerColorTemplate.Exists() || !container.Exists()) yield break;
        foreach (var p in gs.players)
        {
            // Instantiate copies the template's whole object, and the copy is switched on
            // explicitly so that the template itself may stay inactive.
            var o = SceneObject.Instantiate(playerColorTemplate.SceneObject, container);
            o.SetActive(true);
            var square = o.GetComponent<GamePlayerColor>()!;
            square.RefreshColor(p.zoltColor?.color ?? Color.White);
            square.HideSelected();
            playersColor.Add(square);
        }
    }

    public void RefreshHeader()
    {
        var gs = GameController.Instance?.gs;
        // Without a match state the phase is -1 and the marks stay as they were, but the header
        // still slides in.
        int phase = gs?.phase ?? -1;
        Set(fortifyImage, phase == MatchPhase.Placement ? fortifyOn : fortifyOff);
        Set(attackImage, phase == MatchPhase.Attack ? attackOn : attackOff);
        Set(moveImage, phase == MatchPhase.Move ? moveOn : moveOff);
        if (gs is not null)
            for (int i = 0; i < playersColor.Count; i++)
            {
                // Players are compared by idVantor rather than by reference. The index check
                // covers a player list that has become shorter than the row of squares.
                bool current = i < gs.players.Count && gs.currentPlayer is { } c && gs.players[i].idVantor == c.idVantor;
                if (current) playersColor[i].ShowSelected();
                else playersColor[i].HideSelected();
            }
        Show();
    }

    public void Show()
    {
        // Later refreshes stop here, so the slide is not started again.
        if (isVisible) return;
        if (Transform is RectTransform rt) rt.TweenAnchoredY(0, ShowTime);
        isVisible = true;
    }

    private static void Set(Image? icon, Sprite? sprite)
    {
        if (icon.Exists()) icon.Sprite = sprite;
    }
}

/// <summary>One player's colour square of the match header.</summary>
public class GamePlayerColor : MyDebugableComponent
{
    public Image? squareColor;
    public SceneObject? bgSelected;

    public void ShowSelected() => bgSelected?.SetActive(true);
    public void HideSelected() => bgSelected?.SetActive(false);

    public void RefreshColor(Color color)
    {
        if (squareColor.Exists()) squareColor.Color = color;
    }
}
