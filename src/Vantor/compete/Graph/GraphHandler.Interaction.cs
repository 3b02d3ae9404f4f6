using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

// How the graph answers the pointer, the wheel and touches, and animates its points.
public sealed partial class GraphHandler
{
    private const UpdateMethod MouseRedraw = UpdateMethod.UpdatePositionAndScale | UpdateMethod.UpdatePointVisuals
        | UpdateMethod.UpdateContent | UpdateMethod.MouseAction | UpdateMethod.UpdateGridLines;
    private const UpdateMethod TouchRedraw = MouseRedraw | UpdateMethod.MouseZoom;
    private const UpdateMethod ScrollRedraw = UpdateMethod.UpdatePositionAndScale | UpdateMethod.UpdatePointVisuals
        | UpdateMethod.UpdateContent | UpdateMethod.MouseZoom | UpdateMethod.UpdateGridLines;

    // The mouse also shows as the first touch: only a finger of a touch screen is a touch here,
    // or one mouse drag would be handled twice.
    private static bool OneFinger(out Touch touch)
    {
        touch = default;
        if (Input.TouchCount != 1) return false;
        touch = Input.GetTouch(0);
        return !touch.FromMouse;
    }

    private static bool AnyFinger()
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (!Input.GetTouch(i).FromMouse) return true;
        return false;
    }

    private static Vector2 PointerScreenPosition() => OneFinger(out var t) ? t.Position : Input.MousePosition;

    private void CheckIfUpdateGraph(float dt)
    {
        CalculateMousePosition();
        float period = GS!.updatePeriod;
        if (mouseInsideBounds)
        {
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) timeToUpdateMouse = period;
            if (AnyFinger()) timeToUpdateTouch = period;
            if (Input.MouseScrollDelta.Y != 0) timeToUpdateScroll = period;
        }
        if (timeToUpdateMouse > 0) UpdateGraphInternal(MouseRedraw);
        if (timeToUpdateTouch > 0) UpdateGraphInternal(TouchRedraw);
        if (timeToUpdateScroll > 0) UpdateGraphInternal(ScrollRedraw);
        timeToUpdateMouse -= dt;
        timeToUpdateTouch -= dt;
        timeToUpdateScroll -= dt;
    }

    // ---------- Zoom ----------

    private void MouseZoom()
    {
        float wheel = Input.MouseScrollDelta.Y;
        if (!mouseInsideBounds || wheel == 0) return;
        if (fixedPointIndex == -1) ChangeZoomPoint(mousePos);
        SetTargetZoom(zoom + zoom * wheel * GS!.ZoomSpeed / 100);
    }

    private void SetCornerValuesInternal(Vector2 bl, Vector2 tr)
    {
        Vector2 m = bl + (tr - bl) / 2;
        targetMoveOffset = (m - center) * contentScale + moveOffset;
        ChangeZoomPoint(m);
        SetTargetZoom(GS!.GraphSize / GS.GraphScale / (tr - bl));
    }

    private void SetTargetZoom(Vector2 z)
    {
        if (!float.IsFinite(z.X) || !float.IsFinite(z.Y)) return;
        targetZoom = Vector2.Max(z, new Vector2(MinZoom));
    }

    // ---------- Pointer actions ----------

    private void MouseAction()
    {
        if (Input.GetMouseButtonDown(0))
        {
            initialMouseInsideBounds = mouseInsideBounds;
            if (mouseInsideBounds) BeginDrag(Input.MousePosition);
        }
        else if (Input.GetMouseButton(0) && initialMouseInsideBounds)
        {
            if (Input.GetMouseButtonDown(1)) CancelDrag();
            else
            {
                if (Vector2.DistanceSquared(mousePos, previousMousePos) >= 1e-10f) DragTo(Input.MousePosition);
                previousMousePos = mousePos;
            }
        }
        if (Input.GetMouseButtonUp(0) && initialMouseInsideBounds) EndDrag();

        if (!OneFinger(out var touch)) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Vector2 v = (touch.Position - ContentOriginOnScreen()) / contentScale;
                initialMouseInsideBounds = v.X > bottomLeft.X && v.X < topRight.X && v.Y > bottomLeft.Y && v.Y < topRight.Y;
                BeginDrag(touch.Position);
                break;
            case TouchPhase.Moved when initialMouseInsideBounds:
                DragTo(touch.Position);
                previousMousePos = mousePos;
                break;
            case TouchPhase.Ended when initialMouseInsideBounds:
                EndDrag();
                break;
        }
    }

    private void BeginDrag(Vector2 screen)
    {
        initialMousePos = screen;
        if (mouseActionType == MouseActionType.SelectPoints) initialLockedPoints = new List<int>(lockedPoints);
        else if (mouseActionType == MouseActionType.Move) initialMoveOffset = moveOffset;
    }

    private void DragTo(Vector2 screen)
    {
        switch (mouseActionType)
        {
            case MouseActionType.SelectPoints:
                pointSelectionRectTransform.SceneObject.SetActive(true);
                SelectPoints(false);
                break;
            case MouseActionType.SelectAreaToZoom:
                zoomSelectionRectTransform.SceneObject.SetActive(true);
                SelectAreaToZoom(false);
                break;
            default:
                targetMoveOffset = initialMousePos - screen + initialMoveOffset;
                break;
        }
    }

    private void EndDrag()
    {
        if (mouseActionType == MouseActionType.SelectPoints) SelectPoints(true);
        else if (mouseActionType == MouseActionType.SelectAreaToZoom) SelectAreaToZoom(true);
        recentlyLockedPoints.Clear();
    }

    private void CancelDrag()
    {
        initialMouseInsideBounds = false;
        zoomSelectionRectTransform.SceneObject.SetActive(false);
        pointSelectionRectTransform.SceneObject.SetActive(false);
    }

    /// <summary>The drag's start in values.</summary>
    private Vector2 DragStart() => (initialMousePos - ContentOriginOnScreen()) / contentScale;

    internal void SelectAreaToZoom(bool release)
    {
        var gs = GS!;
        Vector2 s = DragStart();
        float ex = mousePos.X, w = ex - s.X;
        float ey = rectangleType switch
        {
            RectangleType.PreserveAspectRatio => s.Y + contentScale.X * (w / gs.GraphSize.X * gs.GraphSize.Y) / contentScale.Y,
            RectangleType.OriginalAspectRatio => s.Y + w,
            _ => mousePos.Y,
        };
        var e = new Vector2(ex, ey);
        if (release)
        {
            zoomSelectionRectTransform.SceneObject.SetActive(false);
            Vector2 bl = Vector2.Min(s, e), tr = Vector2.Max(s, e);
            if ((tr - bl).Length() > 0.0625f * (topRight - bottomLeft).Length()) SetCornerValuesInternal(bl, tr);
            return;
        }
        DrawRectangle(zoomSelectionRectTransform, zoomSelectionImage, zoomSelectionOutlines, zoomSelectionOutlineImages, s, e,
            gs.ZoomSelectionColor, gs.ZoomSelectionOutlineWidth, gs.ZoomSelectionOutlineColor);
    }

    internal void SelectPoints(bool release)
    {
        var gs = GS!;
        Vector2 s = DragStart();
        Vector2 min = Vector2.Min(s, mousePos), max = Vector2.Max(s, mousePos);
        if (release)
        {
            pointSelectionRectTransform.SceneObject.SetActive(false);
            if (rectangleSelectionPhase == RectangleSelectionPhase.Release) PointSelect(false, min, max);
            return;
        }
        DrawRectangle(pointSelectionRectTransform, pointSelectionImage, pointSelectionOutlines, pointSelectionOutlineImages, s, mousePos,
            gs.PointSelectionColor, gs.PointSelectionOutlineWidth, gs.PointSelectionOutlineColor);
        if (rectangleSelectionPhase == RectangleSelectionPhase.Moving) PointSelect(true, min, max);
    }

    private void DrawRectangle(RectTransform rt, Image img, RectTransform[] bars, Image[] barImages, Vector2 s, Vector2 e,
        Color fill, float barWidth, Color barColor)
    {
        UpdateAnchoredPosition(rt, contentScale * (s + (e - s) / 2));
        var size = new Vector2(MathF.Abs(e.X - s.X) * contentScale.X, MathF.Abs(e.Y - s.Y) * contentScale.Y);
        UpdateSizeDelta(rt, size);
        img.Color = fill;
        LayOutBars(bars, barImages, size, barWidth, barColor);
    }

    private static bool InBox(Vector2 v, Vector2 bl, Vector2 tr) => v.X >= bl.X && v.X <= tr.X && v.Y >= bl.Y && v.Y <= tr.Y;

    internal void PointSelect(bool moving, Vector2 bl, Vector2 tr)
    {
        if (xAxisRange.X != -1 && xAxisRange.Y != -1)
            for (int q = xAxisRange.X; q <= xAxisRange.Y && q < sortedIndices.Count; q++)
            {
                int p = sortedIndices[q];
                if (!InBox(values[p], bl, tr)) continue;
                bool wasLocked = initialLockedPoints.Contains(p), isLocked = lockedPoints.Contains(p);
                if (rectangleSelectionType == RectangleSelectionType.SelectAll)
                {
                    if (!moving) { if (!isLocked) lockedPoints.Add(p); }
                    else if (!wasLocked && !isLocked) Lock(p, true);
                }
                else if (!moving)
                {
                    if (isLocked) lockedPoints.Remove(p); else lockedPoints.Add(p);
                }
                else if (wasLocked && isLocked) Lock(p, false);
                else if (!wasLocked && !isLocked) Lock(p, true);
                AddOnce(lockedHoveredPoints, p);
            }
        // What the rectangle has left goes back to how it was when the drag began.
        foreach (int r in recentlyLockedPoints)
        {
            if (!InBox(values[r], bl, tr))
            {
                bool wasLocked = initialLockedPoints.Contains(r), isLocked = lockedPoints.Contains(r);
                if (wasLocked && !isLocked) lockedPoints.Add(r);
                else if (!wasLocked && isLocked) lockedPoints.Remove(r);
            }
            AddOnce(lockedHoveredPoints, r);
        }
    }

    private void Lock(int p, bool locked)
    {
        if (locked) AddOnce(lockedPoints, p); else lockedPoints.Remove(p);
        AddOnce(recentlyLockedPoints, p);
    }

    // ---------- Hover and click ----------

    internal void MouseTrigger(int pointIndex, bool enter)
    {
        AddOnce(fixedHoveredPoints, pointIndex);
        if (!enter)
        {
            bool keep = pointSelectionType == PointSelectionType.Select
                ? lockedPoints.Contains(activePointIndex)
                : activePointIndex == fixedPointIndex && fixedPointIndex != -1;
            if (keep) return;
            activePointIndex = pointIndex;
            activePointValue = values[pointIndex];
            pointIsActive = false;
            return;
        }
        activePointIndex = pointIndex;
        activePointValue = values[pointIndex];
        pointIsActive = true;
        if (pointSelectionType == PointSelectionType.Select) AddOnce(lockedHoveredPoints, pointIndex);
    }

    internal void PointClicked(int pointIndex)
    {
        if (pointSelectionType == PointSelectionType.FixZoomPoint)
        {
            if (fixedPointIndex != -1) AddOnce(fixedHoveredPoints, fixedPointIndex);
            fixedPointIndex = fixedPointIndex == pointIndex ? -1 : pointIndex;
            ChangeZoomPoint(fixedPointIndex == -1 ? center : values[pointIndex]);
            return;
        }
        if (!lockedPoints.Remove(pointIndex)) lockedPoints.Add(pointIndex);
    }

    // ---------- Point animation ----------

    private bool IsActive(int p) => p == activePointIndex && pointIsActive;

    private void UpdatePointVisuals()
    {
        if (xAxisRange.X == -1 || xAxisRange.Y == -1 || xAxisRange.Y < xAxisRange.X) return;
        for (int q = xAxisRange.X; q <= xAxisRange.Y && q < sortedIndices.Count; q++)
        {
            int p = sortedIndices[q];
            if (p == activePointIndex) continue;
            AddOnce(lockedHoveredPoints, p);
            AddOnce(fixedHoveredPoints, p);
        }
    }

    private void UpdatePoints(float dt)
    {
        var gs = GS!;
        for (int n = 0; n < lockedHoveredPoints.Count; n++)
        {
            int p = lockedHoveredPoints[n];
            bool active = IsActive(p);
            (float side, Color color, float speed) = lockedPoints.Contains(p) ? (gs.PointLockedRadius, gs.PointLockedColor, gs.PointLockedSpeed)
                : active && pointSelectionType == PointSelectionType.Select ? (gs.PointHoverRadius, gs.PointHoverColor, gs.PointHoverSpeed)
                : (gs.PointRadius, gs.PointColor, gs.PointHoverSpeed);
            float t = Math.Clamp(speed * dt, 0f, 1f);
            var rect = pointRects[p];
            var img = pointImages[p];
            var target = new Vector2(side);
            Vector2 size = Vector2.Lerp(rect.SizeDelta, target, t);
            Color c = Color.Lerp(img.Color, color, t);
            if (!active && Vector2.Distance(size, target) < 0.5f && ColourDistance(c, color) < 0.5f)
            {
                rect.SizeDelta = target;
                img.Color = color;
                lockedHoveredPoints.RemoveAt(n--);
                continue;
            }
            rect.SizeDelta = size;
            img.Color = c;
            if (!fixedHoveredPoints.Contains(p) && p != fixedPointIndex)
                pointOutlineRects[p].SizeDelta = size + new Vector2(gs.UnfixedPointOutlineWidth);
        }
        UpdatePointOutlines(dt);
    }

    private void UpdatePointOutlines(float dt)
    {
        var gs = GS!;
        for (int n = 0; n < fixedHoveredPoints.Count; n++)
        {
            int p = fixedHoveredPoints[n];
            bool active = IsActive(p);
            bool fixMode = pointSelectionType == PointSelectionType.FixZoomPoint;
            (float width, Color color, float speed) = p == fixedPointIndex ? (gs.FixedPointOutlineWidth, gs.FixedPointOutlineColor, gs.FixedPointOutlineSpeed)
                : active && fixMode ? (gs.UnfixedPointOutlineHoverWidth, gs.UnfixedPointOutlineHoverColor, gs.UnfixedPointOutlineHoverSpeed)
                : (gs.UnfixedPointOutlineWidth, gs.UnfixedPointOutlineColor, gs.UnfixedPointOutlineHoverSpeed);
            float t = Math.Clamp(speed * dt, 0f, 1f);
            var ring = pointOutlineRects[p];
            var img = pointOutlineImages[p];
            Vector2 target = pointRects[p].SizeDelta + new Vector2(width);
            ring.SizeDelta = fixMode ? Vector2.Lerp(ring.SizeDelta, target, t) : target;
            img.Color = Color.Lerp(img.Color, color, t);
            if (!active && Vector2.Distance(ring.SizeDelta, target) < 0.5f) fixedHoveredPoints.RemoveAt(n--);
        }
    }

    private static float ColourDistance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return MathF.Sqrt(r * r + g * g + bl * bl + al * al);
    }
}
