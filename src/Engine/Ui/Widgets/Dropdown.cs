/*
 * Ties a list of options and an index into it to a caption, and builds a popup list on demand.
 * Value and SetValueWithoutNotify both go through Set, which clamps the index, refreshes the
 * caption and decides whether listeners hear of it. Show creates the popup as a root object with
 * its own canvas and calls BuildItem for each option; a row's button calls Pick, which closes the
 * popup and then sets Value. As the popup is not a child of the dropdown, the dropdown removes it
 * when disabled or destroyed, while DropdownListKeeper, living on the popup, polls for the other
 * reasons to close.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
public sealed class OptionData
{
    public OptionData(string text = "", Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; }
    public Sprite? Image { get; set; }

    /// <summary>
    /// Gives a new object that refers to the same Sprite, so a clone's texts and picture choices
    /// can be edited apart from the source's.
    /// </summary>
    internal OptionData Copy() => new(Text, Image);
}

/// <summary>
/// A choice among options. The caption shows the chosen option; a click opens the list above
/// everything else (its own canvas, with a blocker that closes it on a click outside or on
/// Escape); picking an item sets the value and raises value-changed. The value can be set
/// without notifying. The list is built by code from the look properties here.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private List<OptionData> options = new();
    /// <summary>
    /// Index into options, and 0 when there are none. Inside property setters the word value means
    /// the incoming argument and hides this field, so the Value setter changes the field through
    /// Set.
    /// </summary>
    private int value;
    private Text? captionText;
    private Image? captionImage;
    private UiEvent<int> onValueChanged = new();
    /// <summary>
    /// Root of the open popup, null when closed. It is tested with Exists because the keeper can
    /// destroy the object without clearing this field.
    /// </summary>
    private SceneObject? list;

    public UiEvent<int> OnValueChanged => onValueChanged;

    public List<OptionData> Options
    {
        get => options;
        // Keeps the given list itself, so later edits made through it need a RefreshShownValue
        // call to reach the caption. The index is not clamped here; while it lies past the end of
        // a shorter list, the caption is blank.
        set { options = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    public Text? CaptionText { get => captionText.Exists() ? captionText : null; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage.Exists() ? captionImage : null; set { captionImage = value; RefreshShownValue(); } }

    // The list's look (canvas units).
    public float ItemHeight { get; set; } = 60;
    public float MaxListHeight { get; set; } = 420;
    public float ItemFontSize { get; set; } = 30;
    public float ListPadding { get; set; } = 6;
    public Sprite? ListSprite { get; set; } = Sprite.RoundedRect(12);
    public Color ListColor { get; set; } = new(0.16f, 0.19f, 0.26f);
    public Sprite? ItemSprite { get; set; } = Sprite.RoundedRect(8);
    public Color ItemHighlightColor { get; set; } = new(0.25f, 0.3f, 0.4f);
    public Color ItemTextColor { get; set; } = new(0.95f, 0.92f, 0.85f);
    public Color CheckColor { get; set; } = new(0.83f, 0.64f, 0.25f);

    public bool IsExpanded => list.Exists();

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. With none, the index is forced to 0, since
        // Clamp would throw on a maximum of -1.
        if (options.Count > 0) v = Math.Clamp(v, 0, options.Count - 1);
        else v = 0;
        // The comparison comes after clamping: asking for 7 when 2 is already the last and chosen
        // index raises no event. The caption is still refreshed, as the option's text may have
        // changed under the same index.
        if (v == value)
        {
            RefreshShownValue();
            return;
        }
        value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Shows the chosen option's text (and picture) in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the list gives null, which empties the caption text and turns the
        // picture off instead of throwing.
        var data = value >= 0 && value < options.Count ? options[value] : null;
        if (CaptionText is { } t) t.Value = data?.Text ?? "";
        if (CaptionImage is { } img)
        {
            img.Sprite = data?.Image;
            img.Enabled = data?.Image is not null;
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        // Resets the index directly and not through Set, so listeners are not told even if another
        // option was chosen.
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The popup has no parent, so disabling the dropdown would not take it along; it is
        // removed at once, before the base class handles the disable.
        HideNow();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => HideNow();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Closes the list (at the end of the frame).</summary>
    /// <summary>The background of the open list's item for a value; null while the list is closed.</summary>
    public Image? ItemBackgroundOf(int index)
    {
        if (!list.Exists() || index < 0 || index >= options.Count) return null;
        // These names must match the ones Show gives its objects. Rows are added in option order,
        // so the child index equals the option index; the count check covers options added after
        // the list was opened.
        var content = list.Transform.Find("List")?.Find("Viewport")?.Find("Content");
        if (content is null || index >= content.ChildCount) return null;
        return content.GetChild(index).SceneObject.GetComponent<Image>();
    }

    public void Hide()
    {
        // The object lives on until the end of the frame, but the field is cleared now, so
        // IsExpanded turns false at once and Show may build a new list in the same frame.
        if (list.Exists()) SceneObject.Destroy(list);
        list = null;
    }

    private void HideNow()
    {
        if (list.Exists()) SceneObject.DestroyImmediate(list);
        list = null;
    }

    /// <summary>Opens the list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        // Does nothing when a list is already open, so there is at most one popup to keep track
        // of, and an empty option list opens nothing.
        if (IsExpanded || !IsActiveAndEnabled || options.Count == 0) return;
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        if (root is null) return;
        float s = root.ScaleFactor;
        var o = new SceneObject("Dropdown List", null, rect: true);
        list = o;
        var canvas = o.AddComponent<Canvas>();
        // The large offset puts the popup above canvases whose order is near the root's. It also
        // copies the root's scale, so sizes in canvas units match the dropdown's.
        canvas.SortingOrder = root.SortingOrder + 30000;
        canvas.ScaleFactor = s;
        o.AddComponent<GraphicRaycaster>();
        var keeper = o.AddComponent<DropdownListKeeper>();
        keeper.Owner = this;
        keeper.ScreenSize = (Host.Screen.Width, Host.Screen.Height);

        // Created before the panel, so it lies beneath it: a click on a row reaches the row, and
        // one elsewhere lands here and closes the list.
        var blocker = new SceneObject("Blocker", o.Transform, rect: true);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // The bounds are in screen pixels, so they are divided by the scale before being mixed
        // with sizes in canvas units.
        Rect screen = RectUtil.WorldBounds(RectTransform);
        float width = screen.Width / s;
        // With the default look, 3 options need 3 * 60 + 2 * 6 = 192 units; 10 would need 612 and
        // are cut to 420, which makes the list scroll.
        float contentHeight = options.Count * ItemHeight + 2 * ListPadding;
        float height = MathF.Min(contentHeight, MaxListHeight);
        // Y grows upward, so YMin is the room below. The list opens below if it fits, or if there
        // is more room there than above. At scale 1 on a 1080 high screen, a 420 high list for a
        // dropdown spanning 300 to 360 has 300 below and 720 above, so it opens above.
        bool below = screen.YMin / s - height >= 0 || screen.YMin / s > Host.Screen.Height / s - screen.YMax / s;

        var panel = new SceneObject("List", o.Transform, rect: true);
        var prt = panel.RectTransform!;
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = below ? new Vector2(0, 1) : Vector2.Zero;
        prt.SizeDelta = new Vector2(width, height);
        prt.AnchoredPosition = below ? new Vector2(screen.XMin / s, screen.YMin / s - 4) : new Vector2(screen.XMin / s, screen.YMax / s + 4);
        var bg = panel.AddComponent<Image>();
        bg.Sprite = ListSprite;
        bg.Color = ListColor;
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var viewport = new SceneObject("Viewport", panel.Transform, rect: true);
        var vrt = viewport.RectTransform!;
        vrt.Stretch();
        vrt.SizeDelta = new Vector2(-2 * ListPadding, -2 * ListPadding);
        viewport.AddComponent<RectMask2D>();
        var content = new SceneObject("Content", viewport.Transform, rect: true);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, options.Count * ItemHeight);
        crt.AnchoredPosition = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        scroll.Viewport = vrt;
        scroll.Content = crt;

        for (int i = 0; i < options.Count; i++) BuildItem(content.Transform, i);
        if (contentHeight > height && options.Count > 1)
        {
            // Sizes must be settled before the scroll position is set, as it is a fraction of the
            // overflow. 1 is the top and 0 the bottom: with 10 options, index 3 gives 1 - 3/9,
            // about 0.67. The count check above keeps the divisor from being 0.
            LayoutRebuilder.ForceRebuildLayoutImmediate(prt);
            scroll.VerticalNormalizedPosition = 1 - value / (float)(options.Count - 1);
        }
    }

    private void BuildItem(Transform parent, int index)
    {
        var data = options[index];
        var item = new SceneObject($"Item {index}: {data.Text}", parent, rect: true);
        var le = item.AddComponent<LayoutElement>();
        le.PreferredHeight = ItemHeight;
        var img = item.AddComponent<Image>();
        img.Sprite = ItemSprite;
        img.Color = ItemHighlightColor;
        var button = item.AddComponent<Button>();
        button.Colors = new ColorBlock(Color.Clear, Color.White, new Color(0.85f, 0.85f, 0.85f), Color.Clear, Color.Clear, 0.05f);
        int captured = index;
        button.OnClick.AddListener(() => Pick(captured));

        // Left edge of the label. A picture pushes it on: with 60 high rows, 20 + 36 + 12 = 68.
        float x = 20;
        if (data.Image is not null)
        {
            var pic = new SceneObject("Image", item.Transform, rect: true);
            var rt = pic.RectTransform!;
            rt.AnchorMin = new Vector2(0, 0.5f);
            rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(ItemHeight * 0.6f, ItemHeight * 0.6f);
            rt.AnchoredPosition = new Vector2(x, 0);
            var pi = pic.AddComponent<Image>();
            pi.Sprite = data.Image;
            pi.PreserveAspect = true;
            pi.RaycastTarget = false;
            x += ItemHeight * 0.6f + 12;
        }
        var label = new SceneObject("Label", item.Transform, rect: true);
        var lrt = label.RectTransform!;
        lrt.Stretch();
        // Leaves x free on the left and one ItemHeight on the right for the check mark. For x = 20
        // and height 60 the label is 80 narrower than the row, and the shift of (20 - 60) / 2 =
        // -20 makes the margins 20 and 60.
        lrt.SizeDelta = new Vector2(-x - ItemHeight, 0);
        lrt.AnchoredPosition = new Vector2((x - ItemHeight) / 2, 0);
        var text = label.AddComponent<Text>();
        text.Value = data.Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        if (index == value)
        {
            var check = new SceneObject("Check", item.Transform, rect: true);
            var rt = check.RectTransform!;
            rt.AnchorMin = new Vector2(1, 0.5f);
            rt.AnchorMax = new Vector2(1, 0.5f);
            rt.Pivot = new Vector2(1, 0.5f);
            rt.SizeDelta = new Vector2(ItemHeight * 0.5f, ItemHeight * 0.5f);
            rt.AnchoredPosition = new Vector2(-16, 0);
            var ci = check.AddComponent<Image>();
            ci.Sprite = BuiltinSprites.Checkmark;
            ci.Color = CheckColor;
            ci.RaycastTarget = false;
        }
    }

    private void Pick(int index)
    {
        // Closes first, so listeners of the value change already see the list as closed and may
        // open it again. Picking the current option just closes it.
        Hide();
        Value = index;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var s = (Dropdown)source;
        onValueChanged = s.onValueChanged.CloneFor(map);
        // Copies the options one by one, so editing an option of the clone leaves the source's
        // alone.
        options = s.options.Select(op => op.Copy()).ToList();
        // An open list belongs to the source; keeping the reference would let the clone close it.
        list = null;
    }
}

/// <summary>Closes an open dropdown list on Escape, on a screen resize, or when its dropdown goes away.</summary>
internal sealed class DropdownListKeeper : Component
{
    public Dropdown? Owner;
    public (int W, int H) ScreenSize;

    protected internal override void Update()
    {
        bool gone = !Owner.Exists() || !Owner.IsActiveAndEnabled;
        // The popup is placed once, from the screen size of that moment, so a new size makes its
        // position stale and closes it.
        bool resized = (Host.Screen.Width, Host.Screen.Height) != ScreenSize;
        if (gone || resized || Host.Input.GetKeyDown(KeyCode.Escape))
        {
            // A live owner closes the list itself, which also clears its reference; otherwise the
            // popup removes its own object.
            if (Owner.Exists() && !gone) Owner.Hide();
            else SceneObject.Destroy(SceneObject);
        }
    }
}
