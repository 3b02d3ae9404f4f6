/*
 * Implements an on/off control and the group that keeps such controls exclusive. A toggle is
 * registered with its group only while enabled, and each state change goes through Toggle.Set,
 * which stores the new state, lets the group switch the others off, updates the mark and then
 * raises the event. The group calls back into Set on the other toggles, so the order of those
 * steps matters.
 */
namespace Engine.Ui;

/// <summary>
/// An on/off control: a click flips it and raises the value-changed event. Its mark graphic
/// shows while on. In a group, turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;
    private UiEvent<bool> onValueChanged = new();

    public UiEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The mark shown while on (a check, a fill).</summary>
    public Graphic? Graphic
    {
        get => graphic.Exists() ? graphic : null;
        set { graphic = value; PlayEffect(); }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group.Exists() ? group : null;
        set
        {
            if (ReferenceEquals(group, value)) return;
            if (group.Exists()) group.Unregister(this);
            group = value;
            if (group.Exists() && IsActiveAndEnabled)
            {
                // Registration must come before the notification: the others may only stay off if
                // AnyTogglesOn finds this toggle in the list.
                group.Register(this);
                if (isOn) group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group.Exists()) group.Register(this);
        PlayEffect();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A disabled toggle neither counts as the group's active one nor is switched off by it.
        if (group.Exists()) group.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Stored before the group is asked. When the group turns another toggle off, that toggle's
        // own Set sees this one on and so does not switch itself back on.
        isOn = value;
        var g = Group;
        if (g is not null && g.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // Turning off the last active toggle is undone unless the group allows switch-off. The
            // event below then still runs, with true.
            if (isOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff))
            {
                isOn = true;
                g.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect();
        if (notify) onValueChanged.Invoke(isOn);
    }

    /// <summary>
    /// Shows or hides the mark through the alpha of its tint alone. The mark should not be the
    /// TargetGraphic, whose whole tint Selectable rewrites on each Update.
    /// </summary>
    private void PlayEffect()
    {
        var g = Graphic;
        if (g is not null) g.TransitionTint = g.TransitionTint.WithAlpha(isOn ? 1 : 0);
    }

    protected internal override void OnCloned(Component source, CloneMap map) =>
        onValueChanged = ((Toggle)source).onValueChanged.CloneFor(map);
}

/// <summary>
/// Toggles of which at most one is on; without <see cref="AllowSwitchOff"/> exactly one
/// stays on (the first registered when none was).
/// </summary>
public sealed class ToggleGroup : UiBehaviour
{
    private List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Works on a copy, because listeners run inside the loop and may register or unregister
        // toggles.
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.Exists()) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t.Exists() && t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.Exists() && t.IsOn).ToArray();

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        // Without this, the last toggle turned off would switch itself back on in Set. The group
        // may be left with none on, even when its own setting forbids that.
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (!t.Exists()) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>Without switch-off, one toggle must be on: the first one is turned on when none is.</summary>
    public void EnsureValidState()
    {
        toggles.RemoveAll(t => !t.Exists());
        if (!AllowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].IsOn = true;
        // Keeps the first active toggle in registration order: with A off and B and C on, B stays
        // and C is turned off, with its event raised.
        Toggle? first = null;
        foreach (var t in toggles.ToArray())
        {
            if (!t.IsOn) continue;
            if (first is null) first = t;
            else t.IsOn = false;
        }
    }
}
