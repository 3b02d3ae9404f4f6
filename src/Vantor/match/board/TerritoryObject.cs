/*
 * Shows one territory's state on the board and plays its visual reactions to input.
 * IEStartTerritory waits for the match state and binds it, and RefreshTerritory then pushes army
 * count, owner colour, team texture and outline onto the pieces. Face painting goes through
 * setFaceColor, which also derives the wall shade and the name's ink, while outlines on the
 * classic board go through SetBorderColor. initialColor is the resting colour that pulses and
 * blinks return to, so it has to be set before either starts. Setters raise UpdateCopy last,
 * because a TerritoryCopy reads the colours and texts back from the pieces themselves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>
/// The board's view of one territory: its raised pieces (face, outline, side walls), the army
/// badge, the name label and the points the camera and the effects aim at. It shows its bound
/// territory state and carries the visual states of board input; it holds no rules.
/// </summary>
public sealed class TerritoryObject : MyDebugableComponent
{
    private static readonly Color StartGrey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color BlinkBlack = new(0, 0, 0, 1);
    /// <summary>
    /// Compared with Distance, which scales channels by 100: a gap of 0.001 in a single channel
    /// counts as 0.1 and ends a fade.
    /// </summary>
    private const float PulseStop = 0.1f;

    public int continentID;
    private TerritoryState? territoryState;
    public int territoryId;
    public Transform? centerPositionNode;
    public Transform? centerPositionCamProximity;
    public Transform? centerPositionOtherSideNode;
    public bool isLongestTerritory;
    public WorldLabel? territoryNameText;
    public WorldLabel? troopsCountText;
    public Billboard? toopsCountImage;
    public Billboard? toopsCountImageCopy;
    public List<Prism> faceMeshes = new();
    public List<Prism> borderMeshes = new();
    public List<Prism> sideMeshes = new();
    /// <summary>The face's materials: one on the classic board, two on the Roman one (the second with the pattern).</summary>
    public List<FaceMaterial> faceMaterials = new() { new FaceMaterial() };
    public float raisePosY = 0.5f;
    public float idlePosY;
    /// <summary>The side walls take the face colour darkened by this share.</summary>
    public float sideShade = 0.62f;
    public bool selectTerritory;
    /// <summary>
    /// Raise this only after the pieces and labels hold their new values; TerritoryCopy answers by
    /// reading them at once.
    /// </summary>
    public event Action? UpdateCopy;
    public bool ally;
    public bool runningBlink;
    private Routine? blinkRoutine;
    public bool onFade;
    /// <summary>
    /// True only during the outward half of a pulse, while the face moves towards the target
    /// colour.
    /// </summary>
    public bool first;
    public Color initialColor = StartGrey;
    public Color finishColor;

    // The colours of the three groups, applied to every piece of the group.
    private Color faceColor = StartGrey, sideColor = StartGrey, borderColor;

    public TerritoryState? TerritoryState
    {
        get => territoryState;
        set => territoryState = value;
    }

    /// <summary>
    /// Reads true until onOwnerUpdate has found the owner to be on the reference player's team,
    /// since ally starts out false.
    /// </summary>
    public bool enemy => !ally;
    public Color acessFaceColor => faceColor;
    public Color acessSideColor => sideColor;
    public Color acessBorderColor => borderColor;
    public IReadOnlyList<Prism> acessFaceMeshes => faceMeshes;
    public IReadOnlyList<Prism> acessBorderMeshes => borderMeshes;
    public IReadOnlyList<Prism> acessSideMeshes => sideMeshes;

    public Vector3 centerPosition => (centerPositionNode ?? Transform).Position;
    /// <summary>
    /// Falls back from the other side's node to the main centre node, then to the view's own
    /// transform.
    /// </summary>
    public Vector3 centerPositionOtherSide => (centerPositionOtherSideNode ?? centerPositionNode ?? Transform).Position;

    /// <summary>
    /// Decides who controls the outline: on the classic map SetBorderColor does, on other maps the
    /// outline follows the face colour in setFaceColor.
    /// </summary>
    private static bool Classic => World.MapType == MapType.CLASSIC;

    protected override void Awake()
    {
        // The label may wake after this view (a scene wakes parents first): look for it by name then.
        if (!territoryNameText.Exists())
            foreach (var label in SceneObject.GetComponentsInChildren<WorldLabel>(includeInactive: true))
                if (label.SceneObject.Name == LookAt.LabelName) { territoryNameText = label; break; }
        // Fills the name only when the label is still empty, so a text that was set beforehand
        // survives.
        if (territoryNameText.Exists() && string.IsNullOrEmpty(territoryNameText.Text) && Territory.Get(territoryId) is { } t) territoryNameText.Text = t.name;
    }

    public void StartTerritory() => StartRoutine(IEStartTerritory());

    /// <summary>
    /// Polls once per frame until the controller has a game state, because the territory state
    /// can't be looked up earlier. The face paint is unforced, so a running continent highlight
    /// keeps its colours.
    /// </summary>
    public IEnumerator IEStartTerritory()
    {
        while (GameController.Instance?.gameState is null) yield return null;
        var gc = GameController.Instance;
        territoryState = gc.gameState.GetTS(territoryId);
        initialColor = StartGrey;
        setFaceColor(initialColor, false);
        SetBorderColor(gc.grayColor);
    }

    public void OnClick()
    {
        var gc = GameController.Instance;
        if (gc?.gameState is not { IsMyTurn: true } gs) return;
        // Set before the dispatch, so that a Raise run by the phase handler already picks the
        // white outline of a selected territory.
        selectTerritory = true;
        switch (gs.phase)
        {
            case MatchPhase.Placement: gc.OnFortifyClick(this); break;
            case MatchPhase.Attack: gc.OnAttackClick(this); break;
            case MatchPhase.Move: gc.OnMoveClick(this); break;
        }
    }

    /// <summary>Redraws the view from its state.</summary>
    public void Refresh(bool forceRefresh) => RefreshTerritory(forceRefresh);

    /// <summary>
    /// Does nothing until a state is bound. The owner's colour goes on before onOwnerUpdate settles
    /// the texture, and an unowned territory keeps its present face colour.
    /// </summary>
    public void RefreshTerritory(bool forceRefresh)
    {
        var ts = territoryState;
        if (ts is null) return;
        SetTroopCountTxt(ts.amountArmy.ToString(CultureInfo.InvariantCulture));
        var gc = GameController.Instance;
        // Full colours apply unless the card footer is open and this territory is not among the
        // player's cards. Without a controller the first test is already true, so the second,
        // which needs one, is not evaluated.
        bool plain = gc?.footer is not { cardsOpened: true } || HoldsMyCard(gc.gameState);
        if (ts.owner?.zoltColor is { } vc)
        {
            Color c = vc.color;
            if (plain)
            {
                SetTroopCounterColor(c);
                initialColor = c;
                setFaceColor(c, forceRefresh);
            }
            else
            {
                SetTroopCounterColor(c * 0.5f);
                // The dimmed colour becomes the resting colour too, so a blink ends on it: a red
                // of 0.8 rests at 0.2, while the badge is given 0.4.
                initialColor = c * 0.25f;
                setFaceColor(initialColor, false);
            }
        }
        onOwnerUpdate(ts.owner);
        if (gc.Exists()) SetBorderColor(gc.grayColor);
    }

    /// <summary>
    /// A card belongs to this view when its id equals territoryId; with no state or no local player
    /// the answer is false.
    /// </summary>
    private bool HoldsMyCard(IBoardMatchState? gs)
    {
        if (gs?.thisPlayer is not { } me) return false;
        foreach (var card in me.cards)
            if (card.id == territoryId) return true;
        return false;
    }

    /// <summary>
    /// Sets ally by comparing team ids, then applies or removes the team texture according to the
    /// buffered setting for that side. Solo games, a missing owner and a missing reference player
    /// leave both ally and the texture as they were.
    /// </summary>
    public void onOwnerUpdate(Player? owner)
    {
        var gc = GameController.Instance;
        if (gc is null || gc.IsSoloGame || owner is null) return;
        var gs = gc.gameState;
        // Online, the side is judged from the local player; otherwise from the first human in
        // player order.
        Player? reference = gc.SERVER is { IsOnline: true } ? gs?.thisPlayer : FirstHuman(gs);
        if (reference is null) return;
        bool paint;
        if (owner.TeamId == reference.TeamId)
        {
            ally = true;
            paint = GameRoomContext.PaintAllyTeamTexture.GetBuffer();
        }
        else
        {
            ally = false;
            paint = GameRoomContext.PaintEnemyTeamTexture.GetBuffer();
        }
        // Passing null takes the branch without a team texture, so a texture from an earlier owner
        // or setting is not requested again.
        if (paint) setTeamTexture();
        else PaintTerritoryAdapter.SINGLETON?.PaintTexture(this, null);
    }

    private static Player? FirstHuman(IBoardMatchState? gs)
    {
        if (gs is null) return null;
        foreach (var p in gs.Players)
            if (p.isHuman) return p;
        return null;
    }

    public void setTeamTexture()
    {
        if (territoryState?.owner is not { } owner) return;
        var provider = FaceTerritoryTextureAdapter.SINGLETON;
        if (!provider.Exists()) return;
        if (provider.GetTexture(owner.TeamId) is not { } texture) return;
        PaintTerritoryAdapter.SINGLETON?.PaintTexture(this, texture);
    }

    /// <summary>
    /// Grows the list up to the requested slot: asking for index 1 when one material exists adds a
    /// second, empty one. The index must not be negative.
    /// </summary>
    public FaceMaterial FaceMaterial(int index)
    {
        while (faceMaterials.Count <= index) faceMaterials.Add(new FaceMaterial());
        return faceMaterials[index];
    }

    /// <summary>The face pieces show the texture of the last material that has one.</summary>
    public void ApplyFaceMaterials()
    {
        SurfacePattern pattern = SurfacePattern.None;
        for (int i = faceMaterials.Count - 1; i >= 0; i--)
            if (faceMaterials[i].mainTexture is { } p) { pattern = p; break; }
        // With no textured material the pattern is None, which clears whatever the faces showed
        // before.
        foreach (var prism in faceMeshes) prism.Pattern = pattern;
    }

    /// <summary>
    /// Stores the resting colour even when the unforced paint is held back by a highlight, so a
    /// later blink still returns to the new colour.
    /// </summary>
    public void SetFaceColor(Color color, bool forceRefresh)
    {
        initialColor = color;
        setFaceColor(color, forceRefresh);
    }

    /// <summary>
    /// An unforced call is dropped whole while a continent highlight runs: no field, piece or copy
    /// changes. Pulses and blinks pass force to paint through it.
    /// </summary>
    private void setFaceColor(Color color, bool force)
    {
        if (!force && ContinentesHighlight.Instance is { onAction: true }) return;
        faceColor = color;
        foreach (var p in faceMeshes) p.FaceColor = color;
        // Only the colour channels are darkened and alpha is kept: a grey of 0.5 gives walls of
        // 0.31 at the default shade.
        sideColor = new Color(color.R * sideShade, color.G * sideShade, color.B * sideShade, color.A);
        foreach (var p in sideMeshes) p.SideColor = sideColor;
        if (!Classic)
        {
            borderColor = color;
            foreach (var p in borderMeshes) p.OutlineColor = color;
        }
        // Must come before the event, because copies take over the name's colour and shadow.
        PaintName(color);
        UpdateCopy?.Invoke();
    }

    private static readonly Color NameLight = new(1, 1, 1, 0.96f), NameLightShadow = new(0, 0, 0, 0.8f);
    private static readonly Color NameDark = Color.FromBytes(16, 18, 24), NameDarkShadow = new(1, 1, 1, 0.25f);

    // The white name is lost on a face that a pulse lights up: while the pulse runs, the name takes
    // whichever ink reads better on the face.
    private void PaintName(Color face)
    {
        if (!territoryNameText.Exists()) return;
        // Contrast is measured against the opaque colour, so the face's alpha has no part in
        // choosing the ink.
        var solid = face.WithAlpha(1);
        bool dark = onFade && VantorStyle.ContrastRatio(NameDark, solid) > VantorStyle.ContrastRatio(Color.White, solid);
        territoryNameText.Color = dark ? NameDark : NameLight;
        territoryNameText.Shadow = dark ? NameDarkShadow : NameLightShadow;
    }

    /// <summary>
    /// Outside the classic map this changes no outline and only notifies the copies.
    /// </summary>
    public void SetBorderColor(Color color)
    {
        if (Classic)
        {
            borderColor = color;
            foreach (var p in borderMeshes) p.OutlineColor = color;
        }
        UpdateCopy?.Invoke();
    }

    public void SetTroopCounterColor(Color color)
    {
        // Forces the badge opaque, whatever alpha the caller's dimming arithmetic left in the
        // colour.
        var to = color.WithAlpha(1);
        foreach (var badge in new[] { toopsCountImage, toopsCountImageCopy })
        {
            if (!badge.Exists()) continue;
            var b = badge;
            Tween.Color(b, () => b.Color, c => b.Color = c, to, 0.3f);
        }
    }

    public void SetTroopCountTxt(string text)
    {
        if (troopsCountText.Exists()) troopsCountText.Text = text;
        UpdateCopy?.Invoke();
    }

    public string GetTroopCountTxt() => troopsCountText.Exists() ? troopsCountText.Text : "";

    public Transform? GetTroopCountTxtTransform() => troopsCountText.Exists() ? troopsCountText.Transform : null;

    /// <summary>
    /// Does nothing when already at the raised height. The outline changes at once only for a
    /// painted or selected territory; when the move ends it is set again, and the name switches to
    /// the near style.
    /// </summary>
    public void Raise(bool paintBorder)
    {
        if (Transform.LocalPosition.Y == raisePosY) return;
        var gc = GameController.Instance;
        if (paintBorder || selectTerritory) SetBorderColor(ActionOutline(gc));
        Transform.TweenLocalY(raisePosY, 0.1f).SetEase(EaseType.InOutQuad).OnComplete(() =>
        {
            if (territoryNameText.Exists() && gc.Exists()) territoryNameText.Style = gc.nearRenderFont;
            // selectTerritory is read when the move ends, not when it began. Selected gives white,
            // unpainted gives grey, and otherwise the outline takes the action's colour.
            if (!paintBorder || selectTerritory) SetBorderColor(selectTerritory ? White(gc) : Gray(gc));
            else SetBorderColor(ActionOutline(gc));
        });
    }

    /// <summary>
    /// Selection wins over the action, and attack is tested before troop movement.
    /// </summary>
    private Color ActionOutline(GameController? gc)
    {
        if (selectTerritory || gc is null) return White(gc);
        if (gc.attack) return gc.redColor;
        if (gc.moveTroopers) return gc.blueColor;
        return gc.whiteColor;
    }

    private static Color White(GameController? gc) => gc?.whiteColor ?? Color.White;
    private static Color Gray(GameController? gc) => gc?.grayColor ?? new Color(0.15f, 0.16f, 0.2f);

    /// <summary>
    /// A view already at its resting height returns at once and leaves arrows, header and server
    /// alone. Otherwise the selection is dropped immediately, while the outline turns grey only
    /// when the move ends.
    /// </summary>
    public void Lower()
    {
        if (Transform.LocalPosition.Y == idlePosY) return;
        var gc = GameController.Instance;
        Transform.TweenLocalY(idlePosY, 0.1f).SetEase(EaseType.InOutQuad).OnComplete(() => SetBorderColor(Gray(gc)));
        if (territoryNameText.Exists() && gc.Exists()) territoryNameText.Style = gc.farRenderFont;
        selectTerritory = false;
        if (gc.Exists())
        {
            gc.ClearAttackArrows();
            gc.ShowEpicAttackHeader(false);
            // The server is told to stop only when the state says the attack is not a new one.
            if (gc.gameState is { isNewAttack: false } gs) gc.SERVER?.StopAtack(gs.currentSelected);
        }
        UpdateCopy?.Invoke();
    }

    public void Pulse()
    {
        // A badge whose scale is still moving is skipped, so a second punch does not start from a
        // half-scaled size.
        foreach (var badge in new[] { toopsCountImage, toopsCountImageCopy })
            if (badge.Exists() && !badge.Transform.IsTweening(TweenProperty.Scale))
                badge.Transform.TweenPunchScale(new Vector3(1.5f), 0.4f, 1, 1);
    }

    /// <summary>
    /// Both colours must be set before the routine starts, as it reads the fields while running:
    /// finishColor is where the fade begins and initialColor is where it returns. The owner's full
    /// colour replaces a dimmed resting colour here.
    /// </summary>
    public void PulseColor(Color color)
    {
        Color owner = territoryState?.owner?.zoltColor?.color ?? initialColor;
        initialColor = owner;
        finishColor = owner;
        StartRoutine(SetNewColorFade(color));
    }

    /// <summary>
    /// Fades out to the target and back, one step per frame. Step only closes a share of the gap,
    /// so each half stops at PulseStop and then paints the exact colour.
    /// </summary>
    public IEnumerator SetNewColorFade(Color target)
    {
        onFade = true;
        first = true;
        while (Distance(target, finishColor) >= PulseStop)
        {
            finishColor = Step(finishColor, target);
            setFaceColor(finishColor, true);
            yield return WaitForEndOfFrame.Instance;
        }
        setFaceColor(target, true);
        first = false;
        while (Distance(initialColor, finishColor) >= PulseStop)
        {
            finishColor = Step(finishColor, initialColor);
            setFaceColor(finishColor, true);
            yield return WaitForEndOfFrame.Instance;
        }
        setFaceColor(initialColor, true);
        // Cleared before PaintName, which otherwise could still choose the dark ink meant for a
        // running pulse.
        onFade = false;
        PaintName(initialColor);
        // Lifts the block on unforced painting, so ordinary refreshes reach the faces again.
        if (ContinentesHighlight.Instance is { } highlight) highlight.onAction = false;
    }

    /// <summary>
    /// Covers a share of twice the frame time of what remains, so the fade slows as it nears its
    /// end. At 60 frames a second that is 1/30 per frame; a full 0 to 1 change in one channel takes
    /// about 204 frames, or 3.4 seconds.
    /// </summary>
    private Color Step(Color from, Color to)
    {
        float k = 2 * Host.Clock.DeltaTime;
        return new Color(from.R + (to.R - from.R) * k, from.G + (to.G - from.G) * k, from.B + (to.B - from.B) * k, from.A + (to.A - from.A) * k);
    }

    /// <summary>
    /// Alpha is left out, so two colours that differ only in alpha count as equal and end a fade.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        Vector3.Distance(new Vector3(a.R, a.G, a.B) * 100, new Vector3(b.R, b.G, b.B) * 100);

    /// <summary>
    /// Works as a toggle: a call during a blink stops it and restores the resting colour instead of
    /// starting another.
    /// </summary>
    public void Blink()
    {
        if (runningBlink)
        {
            if (blinkRoutine is not null) StopRoutine(blinkRoutine);
            blinkRoutine = null;
            setFaceColor(initialColor, true);
            runningBlink = false;
            return;
        }
        runningBlink = true;
        blinkRoutine = StartRoutine(BlinkRoutine());
    }

    private IEnumerator BlinkRoutine()
    {
        for (float t = 0; t < 2; t += Host.Clock.DeltaTime)
        {
            // Rises from 0 to 1 in the first second and falls back in the next: t of 0.5 and of
            // 1.5 both give half black, and t of 1 gives full black.
            float k = t < 1 ? t : 2 - t;
            setFaceColor(Color.Lerp(initialColor, BlinkBlack, Math.Clamp(k, 0, 1)), true);
            yield return null;
        }
        // The last frame of the loop falls short of t = 2, so the exact resting colour is painted
        // here.
        setFaceColor(initialColor, true);
        runningBlink = false;
        blinkRoutine = null;
    }
}
