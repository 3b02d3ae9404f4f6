/*
 * Highlights one result card at a time and hands emblems to cards, by tap or by drag. Update
 * re-reads currentSnippet each frame: that card glows and the others rest, so changing the index
 * is enough to move the highlight. ButtonRating forwards pointer events here. A tap runs
 * OnClickIcon and SetRatingToPlayer, which rates the current card and advances the index. A drag
 * runs BeginDrag, Drag and RaycastClick in that order and leaves the index alone, while
 * EndGameSnippet.OnClickCard can set it directly.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// Online, the player gives each opponent an emblem: the highlighted card takes the emblem
/// tapped, and the highlight moves on to the next card still without one. Offline it does nothing.
/// </summary>
public sealed class DragRatingIcon : MyDebugableComponent
{
    /// <summary>No card has had its highlight shown yet.</summary>
    public const int NoCard = 55;

    private static readonly Color RestingGlow = new(1f, 1f, 1f, 77f / 255f);

    public Image? spriteSelected;
    public Sprite? spriteType;
    public Image? btRatingIcon;
    public EndGameController? endGameController;
    public int currentSnippet;
    /// <summary>
    /// Index whose change Update has already handled; comparing it with currentSnippet starts the
    /// blink once per change instead of each frame.
    /// </summary>
    public int currentSnippetPos = NoCard;

    /// <summary>
    /// Card whose endless cardGlow tween is running; without it Highlight would start another tween
    /// every frame.
    /// </summary>
    private EndGameSnippet? pulsing;
    private Routine? blink;

    /// <summary>
    /// The controller's own list, not a copy, so cards appear here as soon as they are built. Null
    /// when the controller is missing.
    /// </summary>
    private List<EndGameSnippet>? Cards => endGameController.Exists() ? endGameController!.endGameSnippets : null;

    protected override void Update()
    {
        if (GameController.IsPlayingOffline || Cards is not { } cards) return;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card.Exists()) continue;
            if (i == currentSnippet) Highlight(card);
            else Rest(card);
        }
        if (currentSnippet != currentSnippetPos)
        {
            // The index may equal the card count once no unrated card is left, so the range is
            // checked before indexing.
            if (currentSnippet >= 0 && currentSnippet < cards.Count && cards[currentSnippet].hexagonoGlow is { } glow && glow.Exists())
            {
                if (blink is { IsRunning: true }) StopRoutine(blink);
                blink = StartRoutine(Blink(glow));
            }
            // Recorded even when nothing could blink, so a change is handled only once.
            currentSnippetPos = currentSnippet;
        }
    }

    private void Highlight(EndGameSnippet card)
    {
        if (card.hexagonoGlow.Exists()) card.hexagonoGlow!.SceneObject.SetActive(true);
        if (!card.cardGlow.Exists()) return;
        card.cardGlow!.SceneObject.SetActive(true);
        if (ReferenceEquals(pulsing, card)) return;
        pulsing = card;
        // The ping-pong has no end of its own; Rest kills it when the highlight leaves.
        card.cardGlow.TweenColor(card.cardGlow.Color.WithAlpha(0.8f), 0.8f).SetLoops(-1, LoopType.PingPong).SetUnscaled();
    }

    private void Rest(EndGameSnippet card)
    {
        // Forgetting the card lets its pulse start again if the highlight returns.
        if (ReferenceEquals(pulsing, card)) pulsing = null;
        foreach (var glow in new[] { card.hexagonoGlow, card.cardGlow })
        {
            if (!glow.Exists()) continue;
            // Tweens must die before the colour is reset below, or a running pulse would overwrite
            // it.
            glow!.KillTweens();
            glow.SceneObject.SetActive(false);
        }
        if (card.cardGlow.Exists()) card.cardGlow!.Color = RestingGlow;
    }

    private static IEnumerator Blink(Image glow)
    {
        // Five rounds of fade in, wait, fade out, wait, at 0.2 seconds a step, take about 4
        // seconds; the last fade leaves the glow visible.
        for (int i = 0; i < 5; i++)
        {
            yield return Fade(glow, 1f);
            yield return new WaitForSeconds(0.2f);
            yield return Fade(glow, 0f);
            yield return new WaitForSeconds(0.2f);
        }
        yield return Fade(glow, 1f);
    }

    private static IEnumerator Fade(Image glow, float alpha)
    {
        // The glow can be destroyed between steps, so each fade checks it again.
        if (!glow.Exists()) yield break;
        var tween = glow.TweenAlpha(alpha, 0.2f);
        while (tween.IsActive) yield return null;
    }

    /// <summary>An emblem leaves its button under the finger: its picture follows until it is dropped.</summary>
    public void BeginDrag(Image? button, Sprite? picture, Vector2 screen)
    {
        if (GameController.IsPlayingOffline || picture is null) return;
        // Must run before the fields are overwritten: it re-enables the button of an unfinished
        // drag and destroys its picture.
        EndDragPicture();
        spriteType = picture;
        btRatingIcon = button;
        if (btRatingIcon.Exists()) btRatingIcon.Enabled = false;
        var dragged = Controls.Image(Transform, picture, Color.White, new Vector2(72, 72), "DraggedEmblem");
        // The picture sits under the pointer, so it must not catch the raycast that looks for a
        // card at the drop.
        dragged.RaycastTarget = false;
        spriteSelected = dragged;
        Drag(screen);
    }

    public void Drag(Vector2 screen)
    {
        if (spriteSelected.Exists()) spriteSelected.Transform.Position = new Vector3(screen.X, screen.Y, 0);
    }

    /// <summary>The drop: a rateable card under the point takes the emblem; anywhere else it goes back to its button.</summary>
    public void RaycastClick(Vector2 screen)
    {
        // Also ends a drag that BeginDrag refused, since no picture was created.
        if (!spriteSelected.Exists()) return;
        var events = EventSystem.Of(Host);
        var hits = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { Position = screen }, hits);
        // Takes the first hit that belongs to a rateable card. The bottom panel and cards with
        // index -1 are passed over and the search goes on behind them.
        foreach (var hit in hits)
            if (hit.SceneObject.GetComponentInParent<EndGameSnippet>() is { isBottomPanel: false, indicePlayer: >= 0 } card && card.Exists())
            {
                card.UpdateRating(spriteType);
                break;
            }
        EndDragPicture();
    }

    private void EndDragPicture()
    {
        if (btRatingIcon.Exists()) btRatingIcon.Enabled = true;
        if (spriteSelected.Exists()) SceneObject.Destroy(spriteSelected.SceneObject);
        spriteSelected = null;
    }

    public void OnClickIcon(Image? button, Sprite? picture)
    {
        _ = button;
        spriteType = picture;
        SetRatingToPlayer();
    }

    /// <summary>The current card takes the chosen emblem; the highlight goes to the next card without one.</summary>
    public void SetRatingToPlayer()
    {
        if (GameController.IsPlayingOffline || Cards is not { Count: >= 2 } cards) return;
        // After the last card the index equals the count; with three cards, 3 becomes 2 and
        // another tap rates the last card again.
        currentSnippet = Math.Clamp(currentSnippet, 0, cards.Count - 1);
        cards[currentSnippet].UpdateRating(spriteType);
        int next = cards.Count;
        // Searches forward only. From card 0 of three, with card 1 already rated, next is 2; if
        // nothing is found it stays 3 and no card is highlighted.
        for (int i = currentSnippet + 1; i < cards.Count; i++)
            if (!cards[i].HasRating)
            {
                next = i;
                break;
            }
        currentSnippet = next;
    }
}

/// <summary>One emblem button of the end-of-match screen: tapped it rates the highlighted card, dragged the card it is dropped on.</summary>
public sealed class ButtonRating : MyDebugableComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Image? ratingImage;
    public DragRatingIcon? dragRatingIcon;

    public void OnClickButtonRating()
    {
        Audio.Play("Click");
        // The tap and drag handlers read the picture from ratingImage at the moment of the event,
        // so a changed sprite is picked up.
        if (dragRatingIcon.Exists()) dragRatingIcon!.OnClickIcon(GetComponent<Image>(), ratingImage?.Sprite);
    }

    public void OnUpButtonRating() { }

    public void OnBeginDrag(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (dragRatingIcon.Exists()) dragRatingIcon!.BeginDrag(GetComponent<Image>(), ratingImage?.Sprite, e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (dragRatingIcon.Exists()) dragRatingIcon!.Drag(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (dragRatingIcon.Exists()) dragRatingIcon!.RaycastClick(e.Position);
    }
}
