/*
 * Turns taps on the board into a selection held in toOrigin, toTarget and the two neighbour lists.
 * OnFortifyClick, OnAttackClick and OnMoveClick read that state to decide whether a tap starts,
 * extends or cancels a selection, and the neighbour walkers and ownership tests decide which
 * territories qualify. A chosen attack target goes straight to AttackRequest, while placements and
 * moves open the action bar's slider. Raised views, borders, arrows and the dark overlay mirror
 * the selection, so a change to one side needs the other kept in step. CleanMap resets the
 * selection whatever the phase.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>
/// Board input by phase: taps on territory views become a selection (a placement target, an
/// attack origin with its offered targets and arrows, a move origin and target), and a complete
/// selection becomes a request. The amounts are chosen on the action bar's slider.
/// </summary>
public partial class GameController
{
    private const float ArrowHeight = 1.4f;
    private const float ArrowGrowTime = 0.25f;
    private static readonly Color SelectedBorder = new(1, 1, 1, 1);
    private static readonly Color PlainBorder = new(0, 0, 0, 1);

    /// <summary>Tips of the action bar while a selection is made.</summary>
    [TextKey]
    internal static class SelectionTips
    {
        public const string ChooseTarget = "GameClassic.Text.3";
        public const string AttackCancelled = "GameClassic.Text.4";
        public const string NotATarget = "GameClassic.Text.5";
        public const string ChooseMoveOrigin = "GameClassic.Text.6";
        public const string ChooseMoveTarget = "GameClassic.Text.7";
    }

    // ---------- Placement ----------

    public virtual void OnFortifyClick(TerritoryObject territory)
    {
        if (!IsOwned(territory)) return;
        var bar = footer.Exists() ? footer : null;
        if (toOrigin == territory)
        {
            bar?.OnPlusClick();
            return;
        }
        if (toOrigin.Exists())
        {
            toOrigin.RefreshTerritory(false);
            // In the bonus phase the views stay raised, so the territory left behind is marked by
            // its border alone; otherwise it goes down.
            if (isBonusArmy) toOrigin.SetBorderColor(HalfOwnerColor(toOrigin));
            else toOrigin.Lower();
            toOrigin = null;
        }
        OverlayOn();
        toOrigin = territory;
        if (bar is not null)
        {
            bar.ShowSlider(territory, ActivePool());
            bar.OnPlusClick();
        }
        if (isBonusArmy) territory.SetBorderColor(SelectedBorder);
        else territory.Raise(true);
    }

    /// <summary>
    /// The turnArmy pool picked by turnArmyIndex; 0 when there is no match state or the index lies
    /// outside the list.
    /// </summary>
    private int ActivePool()
    {
        var pools = gs?.turnArmy;
        return pools is not null && turnArmyIndex >= 0 && turnArmyIndex < pools.Count ? pools[turnArmyIndex] : 0;
    }

    /// <summary>The owner's colour at half strength on every channel: a bonus territory already placed on.</summary>
    internal static Color HalfOwnerColor(TerritoryObject view)
    {
        // A view without an owner colour falls back to grey, where 0.5 becomes 0.25 per channel.
        // An owner colour of (1, 0.4, 0, 1) gives (0.5, 0.2, 0, 0.5), so alpha is halved as well.
        var c = view.TerritoryState?.owner?.zoltColor?.color ?? new Color(0.5f, 0.5f, 0.5f, 1);
        return new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A * 0.5f);
    }

    // ---------- Attack ----------

    public virtual void OnAttackClick(TerritoryObject territory)
    {
        // Team mates' and ownerless territories also take the second path; they are not offered as
        // targets, so tapping one ends a running selection.
        if (IsOwned(territory)) OnAttackClickOwn(territory);
        else OnAttackClickOther(territory);
    }

    private void OnAttackClickOwn(TerritoryObject view)
    {
        if (view.Transform.IsTweening()) return;
        // An origin needs 2 armies or more; with fewer the alert is shown and a selection in
        // progress is left alone.
        if ((view.TerritoryState?.amountArmy ?? 0) < 2)
        {
            if (panelAlertAttack.Exists()) panelAlertAttack.Show();
            return;
        }
        if (!HasNeighbour(view, n => IsHostile(n))) return;
        // With another origin already chosen, a tap on a different own territory matches neither
        // branch and changes nothing; the player first cancels by tapping the origin.
        if (toOrigin is null || !toOrigin.Exists())
        {
            territorySelectedToAttack = view.centerPosition;
            SetTip(SelectionTips.ChooseTarget);
            toOrigin = view;
            view.Raise(true);
            OverlayOn();
            neighboursToAttack = new List<TerritoryObject>();
            // k counts hostile neighbours only, so arrows are taken from the pool without gaps: if
            // the first neighbour is allied, the second still gets arrow 0.
            int k = 0;
            foreach (var target in NeighbourViews(view))
            {
                if (!IsHostile(target)) continue;
                neighboursToAttack.Add(target);
                target.Raise(true);
                ShowArrow(k, view, target);
                k++;
            }
        }
        else if (toOrigin == view)
        {
            SetTip(SelectionTips.AttackCancelled);
            EndAttackSelection(0.6f);
        }
    }

    private void OnAttackClickOther(TerritoryObject view)
    {
        if (!toOrigin.Exists()) return;
        if (neighboursToAttack is not null && neighboursToAttack.Contains(view))
        {
            attackingNeighbour = view.centerPosition;
            toTarget = view;
            foreach (var other in neighboursToAttack.ToArray())
                if (other != view && other.Exists()) other.Lower();
            // The list shrinks to the chosen target. While the origin stays selected, tapping that
            // target again sends another request, and tapping any other territory the player does
            // not own ends the selection.
            neighboursToAttack.Clear();
            neighboursToAttack.Add(view);
            AttackRequest(toOrigin.territoryId, view.territoryId);
            ClearAttackArrows();
            return;
        }
        SetTip(SelectionTips.NotATarget);
        EndAttackSelection(0.3f);
    }

    /// <summary>
    /// Needs a live toOrigin, which both callers have checked. It lowers the origin's neighbours
    /// from the map, not from neighboursToAttack, so the list can be dropped first.
    /// </summary>
    private void EndAttackSelection(float overlayFade)
    {
        neighboursToAttack = null;
        var origin = toOrigin!;
        origin.Lower();
        OverlayOff(overlayFade);
        foreach (var n in NeighbourViews(origin)) n.Lower();
        toOrigin = null;
        toTarget = null;
    }

    // ---------- Move ----------

    public virtual void OnMoveClick(TerritoryObject territory)
    {
        if (!IsAllied(territory)) return;
        if (!HasNeighbour(territory, IsAllied)) return;
        var bar = footer.Exists() ? footer : null;
        if (!toOrigin.Exists())
        {
            // moveArmy is keyed by territory id; a territory missing there, or with 0 armies left
            // to move, cannot become an origin.
            if (gs?.moveArmy is not { } movable || !movable.TryGetValue(territory.territoryId, out int left) || left <= 0) return;
            SetTip(SelectionTips.ChooseMoveTarget);
            toOrigin = territory;
            territory.Raise(true);
            territory.SetBorderColor(SelectedBorder);
            OverlayOn();
            neighboursToMove = new List<TerritoryObject>();
            int k = 0;
            foreach (var n in NeighbourViews(territory))
            {
                if (!IsAllied(n)) continue;
                n.Raise(true);
                n.SetBorderColor(SelectedBorder);
                neighboursToMove.Add(n);
                ShowArrow(k, territory, n);
                k++;
            }
            return;
        }
        if (territory == toOrigin)
        {
            // Tapping the origin steps back: a minus on the slider once a target is chosen,
            // otherwise the whole selection is cancelled.
            if (toTarget.Exists()) bar?.OnMinusClick();
            else CancelMoveSelection();
            return;
        }
        if (toTarget.Exists())
        {
            if (territory == toTarget) bar?.OnPlusClick();
            return;
        }
        // Only a neighbour of the origin may receive armies; the authority refuses any other.
        if (!IsNeighbour(toOrigin, territory)) return;
        toTarget = territory;
        neighboursToMove ??= new List<TerritoryObject>();
        // The target leaves the list before the others are lowered, so it stays raised; it then
        // becomes the only entry.
        neighboursToMove.Remove(territory);
        OverlayOn();
        foreach (var n in neighboursToMove) if (n.Exists()) n.Lower();
        neighboursToMove.Clear();
        neighboursToMove.Add(territory);
        if (bar is not null)
        {
            // The slider opens on the target, but its amount comes from the origin: with 4 movable
            // armies at the origin and 1 at the target it is given 4.
            int movable = gs?.moveArmy is { } m && m.TryGetValue(toOrigin.territoryId, out int v) ? v : 0;
            bar.ShowSlider(territory, movable);
            bar.OnPlusClick();
        }
    }

    private void CancelMoveSelection()
    {
        var origin = toOrigin!;
        SetTip(SelectionTips.ChooseMoveOrigin);
        neighboursToMove = null;
        origin.Lower();
        origin.SetBorderColor(PlainBorder);
        if (mapController.Exists())
        {
            mapController.FadeTo(0, 0.6f);
            if (mapController.mapAlphaCollider.Exists()) mapController.mapAlphaCollider.Enabled = false;
        }
        foreach (var n in NeighbourViews(origin))
        {
            n.Lower();
            n.SetBorderColor(PlainBorder);
        }
        var camera = cameraHandler.Exists() ? cameraHandler : CameraHandler.Instance;
        // toOrigin is cleared only after this call, so code reached from here can still find the
        // origin.
        camera?.RaycastClickOnSea(true, false);
        toOrigin = null;
    }

    /// <summary>The scene's buttons for the armies that follow into a conquered territory.</summary>
    public void OnMoveAttackClick(int amount)
    {
        // A conquest leaves the pair selected when more armies may follow. If EndOfAttackPair has
        // cleared it, nothing is sent.
        if (!toOrigin.Exists() || !toTarget.Exists()) return;
        MoveRequest(toOrigin.territoryId, toTarget.territoryId, amount);
    }

    // ---------- Clearing ----------

    public virtual void CleanMap(bool allReset)
    {
        // During bonus placement a partial clean keeps the views raised and the overlay on; labels
        // and selection are reset all the same. With allReset true the views go down too.
        bool keepContinent = isBonusArmy && !allReset;
        foreach (var view in territoryObjects)
        {
            if (!view.Exists()) continue;
            if (!keepContinent) view.Lower();
            view.RefreshTerritory(false);
            if (view.GetTroopCountTxtTransform() is { } label) label.LocalScale = Vector3.One;
        }
        if (!keepContinent) OverlayOff(0.3f);
        attackingNeighbour = null;
        territorySelectedToAttack = null;
        neighboursToAttack = null;
        neighboursToMove = null;
        toOrigin = null;
        toTarget = null;
    }

    public void ClearAttackArrows()
    {
        if (!attackArrowParent.Exists()) return;
        foreach (var arrow in attackArrowParent.Transform.Children)
            if (arrow.SceneObject.ActiveSelf) arrow.SceneObject.SetActive(false);
    }

    // ---------- Arrows ----------

    private void ShowArrow(int k, TerritoryObject origin, TerritoryObject target)
    {
        // Targets beyond the pool's size get no arrow, but they can still be chosen.
        if (!attackArrowParent.Exists() || k >= attackArrowParent.Transform.ChildCount) return;
        var arrow = attackArrowParent.Transform.GetChild(k).SceneObject;
        arrow.SetActive(true);
        Vector3 from = origin.GetTroopCountTxtTransform()?.Position ?? origin.centerPosition;
        // When both ends are flagged isLongestTerritory, the arrow aims at the target's other-side
        // centre; ApplyAttack tests the same pair for its second shot.
        Vector3 to = origin.isLongestTerritory && target.isLongestTerritory
            ? target.centerPositionOtherSide
            : target.GetTroopCountTxtTransform()?.Position ?? target.centerPosition;
        StartRoutine(moveLineRenderer(arrow, from, to));
    }

    /// <summary>Extends the arrow from the origin toward the target in a quarter of a second, at a fixed height.</summary>
    public IEnumerator moveLineRenderer(SceneObject arrow, Vector3 from, Vector3 to)
    {
        var line = arrow.GetComponentInChildren<BoardLine>();
        if (!line.Exists()) yield break;
        var start = new Vector3(from.X, ArrowHeight, from.Z);
        float elapsed = 0;
        while (elapsed < ArrowGrowTime)
        {
            // Growth is linear: after 0.1 s t is 0.4, so an arrow from X 2 to X 7 reaches X 4.
            float t = Math.Clamp(elapsed / ArrowGrowTime, 0, 1);
            if (!line.Exists()) yield break;
            line.SetPoints(start, new Vector3(from.X + t * (to.X - from.X), ArrowHeight, from.Z + t * (to.Z - from.Z)));
            elapsed += Host.Clock.DeltaTime;
            yield return null;
        }
        // The loop ends before drawing t = 1, so the full length is set here.
        if (line.Exists()) line.SetPoints(start, new Vector3(to.X, ArrowHeight, to.Z));
    }

    /// <summary>
    /// The pool of arrow lines under a new object named "arrowParent", one per neighbour of the
    /// territory with the most neighbours on the current map, all switched off.
    /// </summary>
    public static SceneObject BuildAttackArrows(Transform? parent = null)
    {
        // Territory.LIST must already hold the current map; an empty list gives a pool of one
        // arrow, and ShowArrow then skips the second target onward.
        int count = 1;
        foreach (var t in Territory.LIST) count = Math.Max(count, t.neighbours.Count);
        var root = new SceneObject("arrowParent", parent);
        for (int i = 0; i < count; i++)
        {
            var arrow = new SceneObject("Arrow" + i, root.Transform);
            var line = arrow.AddComponent<BoardLine>();
            line.Width = 0.22f;
            line.Color = new Color(1, 0.93f, 0.78f, 0.95f);
            line.ArrowHeadLength = 0.9f;
            line.ArrowHeadWidth = 0.8f;
            line.RenderQueue = 5;
            arrow.SetActive(false);
        }
        return root;
    }

    // ---------- Terms ----------

    private bool IsOwned(TerritoryObject view) =>
        view.TerritoryState?.owner is { } owner && gs?.thisPlayer is { } me && owner.idVantor == me.idVantor;

    /// <summary>Owned, or held by a team mate; a team id below 0 means no team.</summary>
    private bool IsAllied(TerritoryObject view)
    {
        if (IsOwned(view)) return true;
        // Without the check for 0 or more, two players with team id -1 would match as team mates.
        return view.TerritoryState?.owner is { } owner && gs?.thisPlayer is { } me && owner.TeamId >= 0 && owner.TeamId == me.TeamId;
    }

    /// <summary>
    /// An ownerless territory is neither allied nor hostile, so it is not offered for attack.
    /// </summary>
    private bool IsHostile(TerritoryObject view) => view.TerritoryState?.owner is not null && !IsAllied(view);

    private static bool IsNeighbour(TerritoryObject origin, TerritoryObject view)
    {
        var t = Territory.Get(origin.territoryId);
        if (t is null) return false;
        foreach (var n in t.neighbours)
            if (n.id == view.territoryId) return true;
        return false;
    }

    private bool HasNeighbour(TerritoryObject view, Func<TerritoryObject, bool> test)
    {
        foreach (var n in NeighbourViews(view))
            if (test(n)) return true;
        return false;
    }

    /// <summary>The views of a territory's neighbours, in the order of its neighbour list.</summary>
    private IEnumerable<TerritoryObject> NeighbourViews(TerritoryObject view)
    {
        var t = Territory.Get(view.territoryId);
        if (t is null) yield break;
        // Neighbours without a live view are skipped, so callers may get fewer than the
        // territory's list holds.
        foreach (var n in t.neighbours)
            if (ViewOf(n.id) is { } v) yield return v;
    }

    private TerritoryObject? ViewOf(int territoryId)
    {
        foreach (var v in territoryObjects)
            if (v.Exists() && v.territoryId == territoryId) return v;
        return null;
    }

    /// <summary>
    /// A key without a text empties the tip instead of leaving the old one.
    /// </summary>
    private void SetTip(string key)
    {
        if (footer.Exists()) footer.tipText = LanguageManager.TextById(key) ?? "";
    }

    /// <summary>
    /// The collider switches on at once while the darkening takes 0.6 s; it stays on until
    /// OverlayOff or CancelMoveSelection disables it.
    /// </summary>
    private void OverlayOn()
    {
        if (!mapController.Exists()) return;
        if (mapController.mapAlphaCollider.Exists()) mapController.mapAlphaCollider.Enabled = true;
        mapController.FadeTo(MapController.DarkAlpha, 0.6f);
    }

    private void OverlayOff(float duration)
    {
        if (!mapController.Exists()) return;
        if (mapController.mapAlphaCollider.Exists()) mapController.mapAlphaCollider.Enabled = false;
        mapController.FadeTo(0, duration);
    }
}
