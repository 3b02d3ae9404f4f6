using Engine;

/// <summary>Applies one of several authored placements to each of its rectangles.</summary>
public class MultisizeComponentManager : Component
{
    public MultiSizeComponent[] multiSizeComponents = [];

    /// <summary>An option to try from the editor.</summary>
    public int TestApplyInAllId;

    public void ApplyInAll(int sizeOptionId)
    {
        foreach (var component in multiSizeComponents) component?.ApplySize(sizeOptionId);
    }
}

/// <summary>A rectangle and its placement options: option i is a rectangle whose placement is copied.</summary>
public class MultiSizeComponent
{
    public RectTransform? mainRect;
    public RectTransform?[] sizeOptions = [];

    public void ApplySize(int id)
    {
        var option = id >= 0 && id < sizeOptions.Length ? sizeOptions[id] : null;
        if (!option.Exists() || !mainRect.Exists())
        {
            Debug.LogError("[ ERROR trying to apply size, size (id=" + id + ") do not exist! ]");
            return;
        }
        mainRect.Position = option.Position;
        mainRect.LocalScale = option.LocalScale;
        mainRect.AnchorMin = option.AnchorMin;
        mainRect.AnchorMax = option.AnchorMax;
        mainRect.AnchoredPosition = option.AnchoredPosition;
        mainRect.SizeDelta = option.SizeDelta;
    }
}
