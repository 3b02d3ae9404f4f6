/*
 * Runs one armies choice from opening to request: ShowSlider rebuilds the strip for the current
 * phase, the step and end buttons move the picker, and RefreshHandleText redraws labels, buttons
 * and board counts from the picker's index. The index is a position, not an amount, and only the
 * conquest strip starts at 1, so confirming must add one there. Previews touch only the displayed
 * text; the game state keeps its amounts, which is how cancelling can restore the counts. Confirm
 * and cancel both close through HideSlider, then act on the controller's toOrigin and toTarget.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The armies slider of the action bar: a strip of numbers on a snapping picker with repeating
/// plus and minus buttons, maximum and minimum, confirm and cancel. It chooses how many armies
/// to place (phase 0), to follow into a conquered territory (phase 1) or to move (phase 2), and
/// previews the resulting counts on the board while the choice is made.
/// </summary>
public partial class Footer
{
    [TextKey] public const string TitlePlaceKey = "GameClassic.Footer.Text.7";
    [TextKey] public const string TitleConquestKey = "GameClassic.Footer.Text.8";
    [TextKey] public const string TitleMoveKey = "GameClassic.Footer.Text.9";
    [TextKey] public const string MoveTipKey = "GameClassic.Text.6";

    private const float SlideSeconds = 0.5f;
    private const float ChosenScale = 0.6f, OtherScale = 0.4f;

    /// <summary>The armies slider is open.</summary>
    public bool sliderActive;
    /// <summary>
    /// Storage behind sliderPanel, so assigning either one changes which panel slides.
    /// </summary>
    public RectTransform? panelSlider;
    /// <summary>The slider's panel, as the camera moves it when a sea click closes the slider.</summary>
    public RectTransform? sliderPanel { get => panelSlider; set => panelSlider = value; }

    /// <summary>
    /// Seconds a button must be held before its step starts repeating.
    /// </summary>
    public float initialClickDelay = 0.5f;
    /// <summary>
    /// A quarter of the pause between repeat cycles: Repeat waits four times this, 0.2 seconds at
    /// the default.
    /// </summary>
    public float repetitionClickDelay = 0.05f;
    /// <summary>The container of the number labels: the picker's content.</summary>
    public RectTransform? content;
    /// <summary>One label: an object whose child text shows a number.</summary>
    public SceneObject? scrollNumberTemplate;
    public ScrollSnap? scrollSnap;
    public Text? minSliderText, maxSliderText, titlePhaseSlider;
    public Button? btPlus, btMinus, btCancelSlider, closeButtonInvasionSlider;

    /// <summary>
    /// Running hold-to-repeat routines per button, kept so that a release can stop them.
    /// </summary>
    private readonly List<Routine> plusRoutines = new(), minusRoutines = new();
    /// <summary>
    /// Last scale requested for each label, by child index; -1 means none yet. It must be cleared
    /// whenever the labels are rebuilt, or new labels would be taken for already scaled ones.
    /// </summary>
    private readonly List<float> labelScales = new();

    private static GameController? Controller => GameController.Instance;
    private static GameState? State => GameController.Instance?.gs;
    /// <summary>
    /// With no game state this is -1, which matches none of the phases handled here.
    /// </summary>
    private int Phase => State?.phase ?? -1;
    /// <summary>
    /// Position on the strip counted from 0; it equals the number shown only when the strip starts
    /// at 0.
    /// </summary>
    private int Chosen => scrollSnap.Exists() ? scrollSnap.cellIndex : 0;

    /// <summary>The number labels on the strip.</summary>
    public int LabelCount => content.Exists() ? content.ChildCount : 0;

    // ---------- Opening and closing ----------

    public void ShowSlider(TerritoryObject to, int n)
    {
        rectBtPlayers?.TweenAnchoredY(-242, SlideSeconds);
        rectBtCards?.TweenAnchoredY(-250, SlideSeconds);
        rectBtObjective?.TweenAnchoredY(-163, SlideSeconds);
        // Goes from last to first because each immediate destroy shrinks the child list; counting
        // upwards would skip children.
        if (content.Exists())
            for (int i = content.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(content.GetChild(i).SceneObject);
        labelScales.Clear();
        if (scrollSnap.Exists())
        {
            // Set up again while the strip is empty, with both indexes back at 0, so an earlier
            // choice does not carry over; AddLabel then registers the new labels one by one.
            scrollSnap.SetupSnap();
            scrollSnap.actualIndex = 0;
            scrollSnap.cellIndex = 0;
        }
        sliderActive = true;
        sliderPanel?.TweenAnchoredY(-10, SlideSeconds);
        footerPanel?.TweenAnchoredY(-605, SlideSeconds);
        UpdateXButton();
        int first;
        switch (Phase)
        {
            case MatchPhase.Placement:
                SetInteractable(btCancelSlider, true);
                SetTitle(TitlePlaceKey);
                first = 0;
                break;
            case MatchPhase.Attack:
                SetInteractable(btCancelSlider, false);
                SetTitle(TitleConquestKey);
                Camera()?.ResetCamPos(false);
                // A conquest must move at least one army, so its strip begins at 1 and index 0
                // means one army.
                first = 1;
                break;
            case MatchPhase.Move:
                SetInteractable(btCancelSlider, true);
                SetTitle(TitleMoveKey);
                first = 0;
                break;
            default:
                return;
        }
        // Both ends are included: n = 4 gives 0 to 4, five labels, or 1 to 4, four labels, after a
        // conquest.
        for (int v = first; v <= n; v++) AddLabel(v);
        if (minSliderText.Exists()) minSliderText.Value = first.ToString(CultureInfo.InvariantCulture);
        if (maxSliderText.Exists()) maxSliderText.Value = n.ToString(CultureInfo.InvariantCulture);
        // Needs the labels in place; puts the strip directly at index 0's position, matching the
        // index reset above.
        if (scrollSnap.Exists() && scrollSnap.content.Exists())
            scrollSnap.content.AnchoredPosition = scrollSnap.CalculateTargetPoisition(0);
        RefreshHandleText();
    }

    /// <summary>
    /// Prefers the controller's own camera handler and falls back to the shared instance when that
    /// one is absent.
    /// </summary>
    private static CameraHandler? Camera() =>
        Controller?.cameraHandler is { } c && c.Exists() ? c : CameraHandler.Instance;

    private void AddLabel(int value)
    {
        if (!scrollNumberTemplate.Exists() || !content.Exists()) return;
        var label = SceneObject.Instantiate(scrollNumberTemplate, content);
        label.Name = "Number" + value.ToString(CultureInfo.InvariantCulture);
        label.SetActive(true);
        if (label.GetComponentInChildren<Text>() is { } text && text.Exists()) text.Value = value.ToString(CultureInfo.InvariantCulture);
        // Keeps the picker's elements in step with the content's children, since OnMaxClick takes
        // the last index from the picker.
        if (scrollSnap.Exists()) scrollSnap.PushLayoutElement(label);
        // No scale matches -1, so the next refresh scales this label.
        labelScales.Add(-1);
    }

    private void SetTitle(string key)
    {
        if (titlePhaseSlider.Exists()) titlePhaseSlider.Value = LanguageManager.TextById(key) ?? "";
    }

    // A control that cannot act is dimmed whole, caption included, so it does not look live.
    private static void SetInteractable(Selectable? control, bool on)
    {
        if (!control.Exists()) return;
        control.Interactable = on;
        control.SceneObject.GetOrAddComponent<CanvasGroup>().Alpha = on ? 1 : UtilitiesService.DisabledAlpha;
    }

    /// <summary>The close button works in every phase but the conquest move, which must be chosen.</summary>
    public void UpdateXButton() => SetInteractable(closeButtonInvasionSlider, Phase != MatchPhase.Attack);

    /// <summary>
    /// Leaves the picker and its labels alone, so Chosen can still be read after this call.
    /// </summary>
    public void HideSlider() => StartRoutine(WaitForGameControllerServer());

    private IEnumerator WaitForGameControllerServer()
    {
        while (GameController.Instance is null) yield return null;
        // The wait stays outside this block because C# forbids yield return inside a try that has
        // a catch.
        try
        {
            var gc = GameController.Instance;
            Camera()?.ResetCamPos(false);
            rectBtPlayers?.TweenAnchoredY(39, SlideSeconds);
            rectBtCards?.TweenAnchoredY(45.8f, SlideSeconds);
            rectBtObjective?.TweenAnchoredY(52, SlideSeconds);
            // Same height as ArmiesSlider.HiddenY; change both together, or the panel will rest
            // elsewhere after closing than when built.
            sliderPanel?.TweenAnchoredY(-612, SlideSeconds);
            var gs = gc.gs;
            bool online = gc.SERVER is { IsOnline: true };
            // Online the turn decides, offline whether the current player is human; a missing
            // state counts as neither and brings up the waiting footer.
            bool ownFooter = online ? gs is { IsMyTurn: true } : gs?.currentPlayer is { isHuman: true };
            if (ownFooter) footerPanel?.TweenAnchoredY(-27, SlideSeconds);
            else rectFooterWait?.TweenAnchoredY(-27, SlideSeconds);
        }
        catch (Exception ex)
        {
            // Moving the panels back is cosmetic; the slider must still count as closed.
            log(ex.Message);
        }
        sliderActive = false;
    }

    // ---------- Preview ----------

    /// <summary>Marks the chosen label, enables the steps that can still move, and previews the counts on the board.</summary>
    public void RefreshHandleText()
    {
        int c = Chosen;
        int count = LabelCount;
        if (content.Exists())
            for (int i = 0; i < count; i++)
            {
                var cell = content.GetChild(i);
                if (cell.ChildCount == 0) continue;
                float scale = i == c ? ChosenScale : OtherScale;
                while (labelScales.Count <= i) labelScales.Add(-1);
                // Skips labels already at, or heading for, this scale, so a step normally restarts
                // tweens only on the old and new choice. Exact comparison works because only these
                // constants and -1 are stored.
                if (labelScales[i] == scale) continue;
                labelScales[i] = scale;
                var face = cell.GetChild(0);
                face.KillTweens(TweenProperty.Scale);
                face.TweenLocalScale(scale, 0.2f);
            }
        SetInteractable(btMinus, c != 0);
        // On the last label nothing follows: with 5 labels, index 4 gives 4 + 1 = 5 and plus is
        // disabled.
        SetInteractable(btPlus, c + 1 != count);
        var gc = Controller;
        // Placement clears toOrigin on confirm and cancel, after which a refresh leaves the board
        // counts alone.
        if (gc is null || !gc.toOrigin.Exists()) return;
        var origin = gc.toOrigin;
        switch (Phase)
        {
            case MatchPhase.Placement:
                origin.SetTroopCountTxt(Count(origin, c));
                break;
            // Without a target neither count changes. With 7 armies at the origin, 2 at the target
            // and index 3, the board shows 4 and 5.
            case MatchPhase.Move when gc.toTarget.Exists():
                gc.toTarget.SetTroopCountTxt(Count(gc.toTarget, c));
                origin.SetTroopCountTxt(Count(origin, -c));
                break;
        }
    }

    /// <summary>
    /// Adds the change to the stored amount, never to the text shown, so repeated previews do not
    /// accumulate; a delta of 0 gives the real count.
    /// </summary>
    private static string Count(TerritoryObject view, int delta) =>
        ((view.TerritoryState?.amountArmy ?? 0) + delta).ToString(CultureInfo.InvariantCulture);

    // ---------- Steps ----------

    public void OnPlusClick()
    {
        Audio.PlayClick();
        plusRoutines.Add(StartRoutine(Repeat(forward: true)));
    }

    public void OnMinusClick()
    {
        Audio.PlayClick();
        minusRoutines.Add(StartRoutine(Repeat(forward: false)));
    }

    public void OnPlusClickUp() => StopAll(plusRoutines);

    public void OnminusClickUp() => StopAll(minusRoutines);

    /// <summary>
    /// Clears the list after stopping, so a later release does not stop the same routines again.
    /// </summary>
    private void StopAll(List<Routine> routines)
    {
        foreach (var r in routines) StopRoutine(r);
        routines.Clear();
    }

    /// <summary>One step at once; held past the first delay, 1, 2, 4, ... steps a cycle, at most 1000.</summary>
    private IEnumerator Repeat(bool forward)
    {
        Step(forward);
        yield return new WaitForSecondsRealtime(initialClickDelay);
        int m = 1;
        // Bounds a hold whose release never arrives. With default delays, one step at 0 s, one at
        // 0.5 s, two at 0.7 s and four at 0.9 s make eight.
        for (int cycle = 0; cycle < 400; cycle++)
        {
            for (int i = 0; i < m; i++) Step(forward);
            // Doubles up to 512, then 1024 is cut to 1000.
            m = Math.Min(2 * m, 1000);
            yield return new WaitForSecondsRealtime(4 * repetitionClickDelay);
        }
    }

    private void Step(bool forward)
    {
        if (!scrollSnap.Exists()) return;
        if (forward) scrollSnap.SnapToNext();
        else scrollSnap.SnapToPrev();
    }

    public void OnMaxClick()
    {
        Audio.PlayClick();
        if (scrollSnap.Exists()) scrollSnap.SnapToIndex(scrollSnap.LayoutElementCount - 1);
    }

    public void OnMinClick()
    {
        Audio.PlayClick();
        if (scrollSnap.Exists()) scrollSnap.SnapToIndex(scrollSnap.startingIndex);
    }

    // ---------- Confirm and cancel ----------

    public void OnConfirmClick()
    {
        // Out of turn the click does nothing at all: no sound, no closing, no request.
        if (State is not { IsMyTurn: true } gs) return;
        Audio.PlayClick();
        HideSlider();
        var gc = Controller;
        if (gc is null) return;
        int c = Chosen;
        // Turns an object that fails Exists into plain null, so the null checks below cover both
        // cases.
        var origin = gc.toOrigin.Exists() ? gc.toOrigin : null;
        var target = gc.toTarget.Exists() ? gc.toTarget : null;
        switch (gs.phase)
        {
            case MatchPhase.Placement:
                if (gc.isBonusArmy && origin?.TerritoryState?.owner is not null) origin.SetBorderColor(GameController.HalfOwnerColor(origin));
                // Without an origin the request still goes out, with territory 0 and 0 armies.
                gc.FortyfyRequest(origin?.territoryId ?? 0, origin is null ? 0 : c);
                gc.toOrigin = null;
                break;
            case MatchPhase.Attack:
                // The strip starts at 1 here: index 2 shows 3, so 3 armies are sent. If either end
                // is missing, 0 is sent.
                gc.MoveRequest(origin?.territoryId ?? 0, target?.territoryId ?? 0, origin is not null && target is not null ? c + 1 : 0);
                break;
            case MatchPhase.Move:
                // This strip starts at 0, so the index is already the amount.
                gc.MoveRequest(origin?.territoryId ?? 0, target?.territoryId ?? 0, origin is not null && target is not null ? c : 0);
                break;
        }
    }

    public void OnCancelClick()
    {
        Audio.PlayClick();
        HideSlider();
        var gc = Controller;
        if (gc is null) return;
        var origin = gc.toOrigin.Exists() ? gc.toOrigin : null;
        var target = gc.toTarget.Exists() ? gc.toTarget : null;
        switch (Phase)
        {
            case MatchPhase.Placement:
                // Overwrites the previewed number with the stored amount.
                if (origin is not null) origin.SetTroopCountTxt(Count(origin, 0));
                if (gc.isBonusArmy)
                {
                    // The continent stays raised over the overlay for the rest of its bonus.
                    if (origin is not null) origin.SetBorderColor(GameController.HalfOwnerColor(origin));
                    gc.toOrigin = null;
                    // Leaves before the fade below, so the overlay stays and the origin is not
                    // lowered.
                    return;
                }
                origin?.Lower();
                gc.toOrigin = null;
                break;
            case MatchPhase.Move:
                tipText = LanguageManager.TextById(MoveTipKey) ?? "";
                if (origin is not null) origin.SetTroopCountTxt(Count(origin, 0));
                if (target is not null) target.SetTroopCountTxt(Count(target, 0));
                origin?.Lower();
                target?.Lower();
                gc.toOrigin = null;
                // Both references are dropped only after their counts and heights are restored.
                gc.toTarget = null;
                break;
        }
        if (gc.mapController.Exists())
        {
            if (gc.mapController.mapAlphaCollider.Exists()) gc.mapController.mapAlphaCollider.Enabled = false;
            gc.mapController.FadeTo(0, 0.3f);
        }
    }
}
