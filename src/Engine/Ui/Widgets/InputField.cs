/*
 * Holds an editable string with a caret and a selection anchor, and keeps a Text component, a
 * placeholder and a drawn caret in step with it. Focus and DeactivateInputField bracket an edit:
 * the first stores the text for a later Escape, the second may restore it and raises end-edit.
 * While focused, OnKeyEvent turns keys into calls to Insert, Remove and MoveCaret, then compares
 * the text before and after to refresh the display and notify once. Text set from code goes
 * through SetText instead. InputCaret holds no state of its own beyond its field, and calls back
 * into PopulateCaret to draw.
 */
using System.Numerics;
using System.Text;

namespace Engine.Ui;

/// <summary>
/// Password and Pin are shown masked; of these two, just Pin also restricts what can be typed.
/// </summary>
public enum ContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric, EmailAddress, Pin }
public enum LineType { SingleLine, MultiLineNewline }

/// <summary>
/// An editable text box. A press focuses it (and places the caret); typing inserts at the
/// caret, replacing a selection; Backspace and Delete remove; arrows, Home and End move the
/// caret (with Shift they select; with Control arrows jump words); Control+A, C, X and V select
/// all, copy, cut and paste. Enter ends the edit of a single-line field (submit, then end
/// edit); Escape ends it restoring the text it had when focused; losing focus ends it too.
/// The character limit (0: none) and the content type filter what gets in; password fields
/// show one mark per character and never copy. The caret and selection draw over the text.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IKeyEventHandler
{
    private string text = "";
    private Text? textComponent;
    private Graphic? placeholder;
    private int characterLimit;
    private ContentType contentType;
    private bool focused, wasCanceled, dragging;
    /// <summary>
    /// Positions in UTF-16 units, kept between 0 and the text's length. The selection is what lies
    /// between them in either order; equal values mean no selection. The caret is the end that
    /// moves.
    /// </summary>
    private int caret, anchor;
    private string originalText = "";
    private double blinkStart;
    /// <summary>
    /// baseX is the text's horizontal position at rest, read once; scrollX is how far the text is
    /// currently slid to the left of it.
    /// </summary>
    private float scrollX, baseX;
    private bool baseXKnown;
    private InputCaret? caretGraphic;
    private UiEvent<string> onValueChanged = new(), onEndEdit = new(), onSubmit = new(), onSelect = new(), onDeselect = new();

    public UiEvent<string> OnValueChanged => onValueChanged;
    /// <summary>Raised when editing ends: Enter, Escape or loss of focus.</summary>
    public UiEvent<string> OnEndEdit => onEndEdit;
    /// <summary>Raised by Enter on a single-line field, before the end of the edit.</summary>
    public UiEvent<string> OnSubmit => onSubmit;
    public UiEvent<string> OnSelectEvent => onSelect;
    public UiEvent<string> OnDeselectEvent => onDeselect;

    public Text? TextComponent
    {
        get => textComponent.Exists() ? textComponent : null;
        set { textComponent = value; baseXKnown = false; UpdateDisplay(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder.Exists() ? placeholder : null;
        set { placeholder = value; UpdateDisplay(); }
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Goes through the Text property, so shortening the text notifies listeners. With a
            // limit of 5, "abcdefg" becomes "abcde".
            if (characterLimit > 0 && text.Length > characterLimit) Text = text[..characterLimit];
        }
    }

    /// <summary>
    /// Existing text is not filtered again; the refresh is needed because the new type may mask or
    /// unmask it.
    /// </summary>
    public ContentType ContentType { get => contentType; set { contentType = value; UpdateDisplay(); } }
    public LineType LineType { get; set; } = LineType.SingleLine;
    public bool ReadOnly { get; set; }
    public char AsteriskChar { get; set; } = '•';
    public Color CaretColor { get; set; } = new(0.96f, 0.93f, 0.85f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.45f);
    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3;
    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 1;

    public bool IsFocused => focused;

    /// <summary>A graphic (the field's outline, say) that takes <see cref="FocusColor"/> while the field is focused.</summary>
    public Graphic? FocusMark
    {
        get => focusMark.Exists() ? focusMark : null;
        // The resting color is read from the graphic at this moment, so give it its normal color
        // before assigning it.
        set { focusMark = value; if (value is not null) restColor = value.Color; ShowFocus(); }
    }

    public Color FocusColor { get; set; } = new(0.83f, 0.64f, 0.25f);

    private Graphic? focusMark;
    private Color restColor;

    private void ShowFocus()
    {
        if (FocusMark is { } g) g.Color = focused ? FocusColor : restColor;
    }
    public bool IsPassword => contentType is ContentType.Password or ContentType.Pin;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public int CaretPosition
    {
        get => caret;
        // Moves both ends, which drops any selection, and restarts the blink so the caret is
        // visible right after the move.
        set { caret = anchor = Math.Clamp(value, 0, text.Length); blinkStart = Now; }
    }

    public int SelectionAnchorPosition { get => anchor; set => anchor = Math.Clamp(value, 0, text.Length); }
    public int SelectionFocusPosition { get => caret; set => caret = Math.Clamp(value, 0, text.Length); }
    public bool HasSelectedText => caret != anchor;
    public string SelectedText => HasSelectedText ? text.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor)) : "";

    /// <summary>
    /// Unscaled time keeps the caret blinking when game time is slowed or stopped; without a host
    /// it stands at 0.
    /// </summary>
    private double Now => HostOrNull?.Clock.UnscaledTime ?? 0;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Text set from code is held to the limit but not to the content type, whose filter
        // applies in Insert.
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        // Both ends are pulled back into the new text: a caret at 8 moves to 5 when the new text
        // has 5 characters. This must precede the display update and the event, which may read
        // them.
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        UpdateDisplay();
        if (notify) onValueChanged.Invoke(text);
    }

    // ---------- Focus ----------

    /// <summary>Focuses the field for typing, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Select();
        // OnSelect focuses the field too, so this covers a field that is still selected but no
        // longer being edited, as after Enter.
        if (!focused) Focus();
    }

    /// <summary>Ends the edit (raising end-edit) and gives up the focus.</summary>
    public void DeactivateInputField()
    {
        // Makes repeated calls harmless: Enter ends the edit, and a later deselect or disable
        // finds nothing to end, so end-edit is raised once per edit.
        if (!focused) return;
        // Cleared before any event is raised, so a listener that calls back into this method
        // returns at the check above.
        focused = false;
        dragging = false;
        // Escape sets the flag before calling here. The restore notifies, since listeners have
        // already heard of the edits being undone.
        if (wasCanceled && text != originalText) SetText(originalText, notify: true);
        wasCanceled = false;
        anchor = caret;
        UpdateDisplay();
        ShowFocus();
        // Raised last, once the field is settled, so a listener reads the final text and may focus
        // the field again.
        onEndEdit.Invoke(text);
    }

    private void Focus()
    {
        focused = true;
        wasCanceled = false;
        // What Escape goes back to. Text set from code during the edit does not change it.
        originalText = text;
        caret = anchor = text.Length;
        blinkStart = Now;
        EnsureCaretGraphic();
        UpdateDisplay();
        ShowFocus();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!focused && IsInteractable()) Focus();
        onSelect.Invoke(text);
    }

    public override void OnDeselect()
    {
        // Ends the edit first, so listeners get end-edit before the deselect event.
        DeactivateInputField();
        base.OnDeselect();
        onDeselect.Invoke(text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (!textComponent.Exists()) textComponent = GetComponentInChildren<Text>();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    // ---------- Pointer ----------

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        base.OnPointerDown(e);
        // Must come before the caret is placed, because Focus moves both ends to the end of the
        // text.
        if (!focused) Focus();
        int at = IndexAt(e.Position);
        bool shift = HostOrNull is { } h && (h.Input.GetKey(KeyCode.LeftShift) || h.Input.GetKey(KeyCode.RightShift));
        caret = at;
        // With Shift the anchor stays, so the press extends the selection: anchor 2 and a press at
        // 7 select 2 to 7.
        if (!shift) anchor = at;
        blinkStart = Now;
    }

    public void OnBeginDrag(PointerEventData e) => dragging = focused && e.Button == PointerButton.Left;

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        // Just the caret follows the pointer; the anchor stays where the press put it, and the
        // span between them is the selection.
        caret = IndexAt(e.Position);
        blinkStart = Now;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    private int IndexAt(Vector2 screen)
    {
        var t = TextComponent;
        // Without a text component, or when the point can't be mapped into it, the caret goes to
        // the end.
        if (t is null || !RectUtil.ScreenPointToLocalPointInRectangle(t.RectTransform, screen, out var local)) return text.Length;
        return Math.Clamp(t.CharacterIndexAt(local), 0, text.Length);
    }

    // ---------- Keys ----------

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        // A field that stops being interactable during an edit ends it here, on its next update.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // Runs each frame while focused, because dragging and the position setters move the caret
        // without refreshing the view.
        UpdateScroll();
    }

    /// <summary>
    /// One key or text of the frame, in the order typed: the event system hands each to the
    /// object selected at that moment, so a key tapped within a frame and text typed just
    /// before a click on another field each reach the field they were typed in.
    /// </summary>
    public void OnKeyEvent(KeyEvent e)
    {
        if (!focused || !e.Down || HostOrNull is not { } h || !IsInteractable()) return;
        bool ctrl = e.Control, shift = e.Shift;
        // Insert and Remove change the text silently. Comparing with this copy at the end gives
        // one notification per key event, and none for input that was filtered out or refused as
        // read-only.
        string before = text;
        if (e.IsText)
        {
            // Control with Alt is AltGr on some keyboards, which types.
            if (!ctrl || e.Alt) Insert(e.Text!);
        }
        else switch (e.Key)
        {
            case KeyCode.Escape:
                wasCanceled = true;
                DeactivateInputField();
                return;
            // This guarded case must stay above the plain Enter case below, which then serves
            // multi-line fields by inserting a line break.
            case KeyCode.Return or KeyCode.KeypadEnter when LineType == LineType.SingleLine:
                onSubmit.Invoke(text);
                DeactivateInputField();
                return;
            case KeyCode.Return or KeyCode.KeypadEnter: Insert("\n"); break;
            case KeyCode.A when ctrl: anchor = 0; caret = text.Length; break;
            case KeyCode.C when ctrl:
                if (!IsPassword && HasSelectedText) h.Backend.Clipboard = SelectedText;
                break;
            case KeyCode.X when ctrl:
                if (!IsPassword && HasSelectedText && !ReadOnly)
                {
                    h.Backend.Clipboard = SelectedText;
                    DeleteSelection();
                }
                break;
            case KeyCode.V when ctrl: Insert(h.Backend.Clipboard ?? ""); break;
            case KeyCode.Backspace when !ReadOnly:
                if (HasSelectedText) DeleteSelection();
                else if (caret > 0)
                {
                    // With "foo bar" and the caret at 7, Control gives 4 and removes "bar";
                    // without it just "r" goes. Remove leaves the caret alone, so it is moved
                    // afterwards.
                    int from = ctrl ? WordStart(caret) : PreviousIndex(caret);
                    Remove(from, caret - from);
                    caret = anchor = from;
                }
                break;
            case KeyCode.Delete when !ReadOnly:
                if (HasSelectedText) DeleteSelection();
                else if (caret < text.Length) Remove(caret, NextIndex(caret) - caret);
                break;
            // Without Shift, an arrow first collapses a selection to its edge on that side: for 2
            // to 5, Left goes to 2 and Right to 5, with no further step.
            case KeyCode.LeftArrow: MoveCaret(!shift && HasSelectedText ? Math.Min(caret, anchor) : ctrl ? WordStart(caret) : PreviousIndex(caret), shift); break;
            case KeyCode.RightArrow: MoveCaret(!shift && HasSelectedText ? Math.Max(caret, anchor) : ctrl ? WordEnd(caret) : NextIndex(caret), shift); break;
            case KeyCode.Home: MoveCaret(0, shift); break;
            case KeyCode.End: MoveCaret(text.Length, shift); break;
        }
        if (text != before)
        {
            UpdateDisplay();
            onValueChanged.Invoke(text);
        }
        else UpdateScroll();
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        blinkStart = Now;
    }

    /// <summary>Inserts at the caret as if typed: filtered, limited, replacing the selection.</summary>
    public void Insert(string typed)
    {
        // Changes the text and caret but raises no event and refreshes no display; for typed and
        // pasted input, OnKeyEvent does both afterwards.
        if (ReadOnly || string.IsNullOrEmpty(typed)) return;
        var sb = new StringBuilder();
        string current = text;
        int selStart = Math.Min(caret, anchor), selLen = Math.Abs(caret - anchor);
        foreach (char ch in typed)
        {
            // Dropping the carriage return turns a pasted Windows line ending into a single line
            // break. Other control characters, tabs included, are dropped below.
            if (ch == '\r') continue;
            if (ch == '\n' && LineType == LineType.SingleLine) continue;
            if (ch < ' ' && ch != '\n' || ch == '\x7f') continue;
            // The filter sees the text left of the insertion plus what has been accepted so far,
            // so pasting "1.2.3" into an empty DecimalNumber field gives "1.23".
            string prefix = current[..selStart] + sb;
            if (!Accepts(ch, prefix)) continue;
            sb.Append(ch);
        }
        string insert = sb.ToString();
        if (characterLimit > 0)
        {
            // The selected characters are about to go, so their room counts as free: limit 5, text
            // of 5 and 2 selected leave room for 2, and "xyz" is cut to "xy".
            int room = characterLimit - (current.Length - selLen);
            if (room <= 0) return;
            if (insert.Length > room)
            {
                int cut = room;
                // Gives up one more unit rather than keep the first half of a surrogate pair
                // without its second.
                if (cut > 0 && char.IsHighSurrogate(insert[cut - 1])) cut--;
                insert = insert[..cut];
            }
        }
        if (insert.Length == 0 && selLen == 0) return;
        text = current[..selStart] + insert + current[(selStart + selLen)..];
        caret = anchor = selStart + insert.Length;
        blinkStart = Now;
    }

    private bool Accepts(char ch, string before) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && before.Length == 0,
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && before.Length == 0 || ch is '.' or ',' && !before.Contains('.') && !before.Contains(','),
        ContentType.Pin => char.IsAsciiDigit(ch),
        ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        ContentType.EmailAddress => char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.@".Contains(ch),
        _ => true,
    };

    private void DeleteSelection()
    {
        // The start is worked out before the removal, since both ends may lie past the shortened
        // text until they are set to it.
        int s = Math.Min(caret, anchor), n = Math.Abs(caret - anchor);
        Remove(s, n);
        caret = anchor = s;
    }

    private void Remove(int start, int count)
    {
        if (count <= 0) return;
        text = text.Remove(start, count);
        blinkStart = Now;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character, so the caret doesn't stop inside it: after a
    /// leading two-unit emoji, index 2 goes to 0. At the start it stays at 0.
    /// </summary>
    private int PreviousIndex(int i) => i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : Math.Max(0, i - 1);
    private int NextIndex(int i) => i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : Math.Min(text.Length, i + 1);

    private int WordStart(int i)
    {
        while (i > 0 && char.IsWhiteSpace(text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        // Spaces are skipped first, then the word: in "foo bar" followed by two spaces, 9 goes to
        // 7 and then to 4.
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        // The mirror image: in "foo bar", 3 skips the space to 4 and ends at 7, after the word.
        return i;
    }

    // ---------- Display ----------

    /// <summary>What the text component shows: the text, or one mark per character for passwords.</summary>
    public string DisplayText => IsPassword ? new string(AsteriskChar, CountCodepoints(text)) : text;

    private static int CountCodepoints(string s)
    {
        int n = 0;
        // Skipping low surrogates counts a pair once, so a password of one two-unit emoji and "a"
        // shows 2 marks, not 3.
        for (int i = 0; i < s.Length; i++) { if (!char.IsLowSurrogate(s[i])) n++; }
        return n;
    }

    // Caret slots of the shown text differ from those of the text only for passwords with surrogates.
    internal int DisplayIndex(int textIndex) => IsPassword ? CountCodepoints(text[..Math.Clamp(textIndex, 0, text.Length)]) : textIndex;

    private void UpdateDisplay()
    {
        var t = TextComponent;
        if (t is not null)
        {
            t.Value = DisplayText;
        }
        var ph = Placeholder;
        if (ph is not null) ph.Enabled = text.Length == 0;
        UpdateScroll();
    }

    // A single-line field slides its text sideways so the caret stays in view.
    private void UpdateScroll()
    {
        var t = TextComponent;
        if (t is null || LineType != LineType.SingleLine || t.HorizontalOverflow != HorizontalWrapMode.Overflow) return;
        var rt = t.RectTransform;
        // Read before this method first moves the text; later readings would include the slide. A
        // new text component makes it be read again.
        if (!baseXKnown) { baseX = rt.AnchoredPosition.X; baseXKnown = true; }
        // When the parent clips its content, its width is what can be seen; otherwise the text's
        // own rectangle is the view.
        var view = rt.ParentRect?.SceneObject.GetComponent<RectMask2D>() is not null ? rt.ParentRect : rt;
        float viewWidth = view!.Rect.Width;
        float left = rt.Rect.XMin;
        float caretX = t.CaretPosition(DisplayIndex(caret)).X - left;
        float textWidth = t.TextInfo.LineCount > 0 ? t.TextInfo.Lines[0].Width : 0;
        // With a view of 200, a caret 3 wide at 250 and no slide yet, 250 is past 197, so the
        // slide becomes 53 and the caret fits at the right edge.
        if (caretX - scrollX > viewWidth - CaretWidth) scrollX = caretX - viewWidth + CaretWidth;
        if (caretX < scrollX) scrollX = caretX;
        // After deletions this takes back slide the shorter text no longer needs; text that fits
        // returns to 0.
        scrollX = Math.Clamp(scrollX, 0, MathF.Max(0, textWidth - viewWidth + CaretWidth));
        var ap = rt.AnchoredPosition;
        float x = baseX - scrollX;
        // Writes the position only on a real change, as this runs each frame during an edit.
        if (MathF.Abs(ap.X - x) > 0.01f) rt.AnchoredPosition = ap with { X = x };
    }

    private void EnsureCaretGraphic()
    {
        var t = TextComponent;
        // Made on first focus and then reused. It is a child of the text, so it slides along with
        // it.
        if (t is null || caretGraphic.Exists()) return;
        var so = new SceneObject("Caret", t.Transform, rect: true);
        so.RectTransform!.Stretch();
        caretGraphic = so.AddComponent<InputCaret>();
        caretGraphic.Field = this;
        caretGraphic.RaycastTarget = false;
    }

    // What the caret graphic draws, in the text component's local space.
    internal void PopulateCaret(UiMeshBuilder mesh, Rect caretRect)
    {
        var t = TextComponent;
        if (!focused || t is null) return;
        // Text positions are relative to the text's rectangle and the mesh to the caret graphic's;
        // this offset between their corners converts one to the other.
        Vector2 shift = caretRect.Min - t.RectTransform.Rect.Min;
        if (HasSelectedText)
        {
            int a = DisplayIndex(Math.Min(caret, anchor)), b = DisplayIndex(Math.Max(caret, anchor));
            var ti = t.TextInfo;
            // One rectangle per selected character, as tall as its line so the band is even, which
            // also handles selections over several lines. Line breaks are skipped, and the second
            // bound stops at the characters laid out.
            for (int i = a; i < b && i < ti.CharacterCount; i++)
            {
                ref readonly var c = ref ti.Characters[i];
                if (c.Codepoint == '\n') continue;
                var line = ti.Lines[c.LineIndex];
                mesh.AddRect(new Rect(c.BottomLeft.X + shift.X, line.Bottom + shift.Y, c.BottomRight.X - c.BottomLeft.X, line.Top - line.Bottom), SelectionColor);
            }
            return;
        }
        double period = CaretBlinkRate > 0 ? 1 / CaretBlinkRate : 0;
        // The caret shows in the first half of each period: at rate 1, for 0.5 of every 1 second,
        // counted from the last edit or move. A rate of 0 or less gives no period and a steady
        // caret.
        if (period > 0 && (Now - blinkStart) % period >= period / 2) return;
        var (x, top, bottom) = t.CaretPosition(DisplayIndex(caret));
        float w = CaretWidth;
        mesh.AddRect(new Rect(x + shift.X - w / 2, bottom + shift.Y, w, top - bottom), CaretColor);
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var s = (InputField)source;
        onValueChanged = s.onValueChanged.CloneFor(map);
        onEndEdit = s.onEndEdit.CloneFor(map);
        onSubmit = s.onSubmit.CloneFor(map);
        onSelect = s.onSelect.CloneFor(map);
        onDeselect = s.onDeselect.CloneFor(map);
        // The edit stays with the source; the clone starts unfocused, without raising end-edit.
        focused = false;
        baseXKnown = false;
        scrollX = 0;
    }
}

/// <summary>Draws an input field's caret and selection over its text.</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? Field;

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        // Passes its own rectangle so the field can convert text positions into it, and draws
        // nothing once the field is gone.
        if (Field.Exists()) Field.PopulateCaret(mesh, RectTransform.Rect);
    }
}
