/*
 * Exercises the ready-made controls through simulated input: button listeners, toggle groups,
 * sliders, dropdowns and copies of templates. A fixture supplies the host, the root canvas and
 * click, drag and key helpers. Tests attach listeners that record what they receive, act on the
 * control, and compare both its state and the recorded notifications. Stepping the fixture lets
 * new objects be laid out and drawn before the pointer is aimed at them, and lets a closed list
 * disappear.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>A component of a popup template whose method the template's button calls.</summary>
    private sealed class PopupBody : Component
    {
        /// <summary>
        /// The count sits on the instance, which shows whether the template's component or a copy's
        /// was called.
        /// </summary>
        public int Clicks;
        public void OnClickOk() => Clicks++;
    }

    [Fact]
    public void Clearing_all_listeners_keeps_the_templates_persistent_ones()
    {
        using var ui = new UiFixture();
        var b = Controls.Button(ui.Root, "OK");
        var body = b.SceneObject.AddComponent<PopupBody>();
        b.OnClick.AddPersistentListener(body.OnClickOk);
        int runtimeA = 0, runtimeB = 0;
        b.OnClick.AddListener(() => runtimeA++);
        // Clearing drops the listeners added at run time and leaves the persistent one. The
        // expected tuple reads: persistent called once, cleared one not at all, the one added
        // afterwards once.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => runtimeB++);
        ui.Click(b);
        Assert.Equal((1, 0, 1), (body.Clicks, runtimeA, runtimeB));
        Assert.Equal(1, b.OnClick.PersistentListenerCount);
        Assert.Equal(1, b.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void A_clone_keeps_persistent_listeners_bound_to_its_own_components_and_drops_runtime_ones()
    {
        using var ui = new UiFixture();
        var template = SceneObject.CreateTemplate("Popup", rect: true);
        template.RectTransform!.SizeDelta = new Vector2(300, 100);
        template.AddComponent<Image>();
        var body = template.AddComponent<PopupBody>();
        var button = template.AddComponent<Button>();
        button.OnClick.AddPersistentListener(body.OnClickOk);
        int runtime = 0;
        button.OnClick.AddListener(() => runtime++);

        var copy = SceneObject.Instantiate(template, ui.Root);
        ui.Step();
        ui.Click(UiFixture.CenterOf(copy.GetComponent<Button>()!));
        // The persistent listener was bound to the template's body, so cloning has to redirect it
        // to the body on the copy. Without that, the template's count would rise instead.
        Assert.Equal(1, copy.GetComponent<PopupBody>()!.Clicks);
        Assert.Equal(0, body.Clicks);
        Assert.Equal(0, runtime);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.RuntimeListenerCount);
        Assert.Equal(1, button.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_a_throwing_listener_does_not_stop_the_others()
    {
        using var ui = new UiFixture();
        var errors = new List<Exception>();
        // An exception from a listener is reported here instead of ending the click. The first
        // click reaches a disabled button and must add nothing, so a single error is expected.
        ui.Host.UnhandledError += (e, _) => errors.Add(e);
        var b = Controls.Button(ui.Root, "Go");
        int clicks = 0;
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        ui.Click(b);
        Assert.Equal(0, clicks);
        b.Interactable = true;
        ui.Click(b);
        Assert.Equal(1, clicks);
        Assert.Single(errors);
    }

    [Fact]
    public void A_toggle_group_keeps_one_choice_on()
    {
        using var ui = new UiFixture();
        var holder = ui.Object("Group", Vector2.Zero, new Vector2(10, 10));
        var group = holder.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Controls.Toggle(ui.Root, $"T{i}", group, isOn: i == 0);
            t.RectTransform.AnchoredPosition = new Vector2(0, -100 * i);
            return t;
        }).ToArray();
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable across its rounds. Without this copy, the listeners
            // would all report index 3.
            int k = i;
            toggles[i].OnValueChanged.AddListener(v => changes.Add((k, v)));
        }
        ui.Step();
        ui.Click(toggles[2]);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The group switches the old choice off before the new one announces itself, so a listener
        // never hears of two choices being on.
        Assert.Equal(new[] { (0, false), (2, true) }, changes);
        // Clicking the chosen one does not leave the group empty.
        ui.Click(toggles[2]);
        Assert.True(toggles[2].IsOn);
        // With this set, clicking the chosen toggle turns it off, which the group refused a moment
        // ago.
        group.AllowSwitchOff = true;
        ui.Click(toggles[2]);
        Assert.False(group.AnyTogglesOn());
        // The mark shows only while on.
        ui.Click(toggles[1]);
        Assert.Equal(1, toggles[1].Graphic!.TransitionTint.A);
        Assert.Equal(0, toggles[0].Graphic!.TransitionTint.A);
        // The silent call still enforces the group's rule and switches toggle 1 off. Neither
        // change is announced, so the last recorded entry is the earlier click.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.False(toggles[1].IsOn);
        Assert.Equal((1, true), changes[^1]);
    }

    [Fact]
    public void A_slider_takes_the_value_under_the_press_and_follows_the_drag()
    {
        using var ui = new UiFixture(1920, 1080);
        var slider = Controls.Slider(ui.Root, 0, 10, 0);
        slider.RectTransform.SizeDelta = new Vector2(422, 44);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Step();
        // The track is the slider less 11 units on each side: 400 wide.
        var c = UiFixture.CenterOf(slider);
        // The track's centre is the slider's centre, so its left end is at -200. A press 120 units
        // along, 0.3 of 400, picks 0.3 * 10 = 3. Offsets are added straight to a screen position,
        // which counts a canvas unit as one pixel at this size.
        ui.Click(c + new Vector2(-200 + 0.3f * 400, 0));
        Assert.Equal(3, slider.Value);
        ui.Drag(c + new Vector2(-200 + 0.3f * 400, 0), c + new Vector2(-200 + 0.82f * 400, 0), steps: 4);
        // The drag ends at 0.82 of the track, or 8.2, which whole numbers round to 8. The handle
        // and fill follow the rounded value, 0.8, not the pointer.
        Assert.Equal(8, slider.Value);
        Assert.Equal(0.8f, slider.NormalizedValue, 4);
        Assert.Equal(3f, values[0]);
        Assert.Equal(8f, values[^1]);
        var fill = slider.FillRect!;
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        Assert.Equal(new Vector2(0.8f, 0), slider.HandleRect!.AnchorMin);
        // 25 is clamped to the maximum of 10, and the last recorded value stays 8 because this
        // setter is silent.
        slider.SetValueWithoutNotify(25);
        Assert.Equal(10, slider.Value);
        Assert.Equal(8f, values[^1]);
    }

    [Fact]
    public void Dropdown_set_without_notify_updates_the_caption_silently()
    {
        using var ui = new UiFixture();
        var d = Controls.Dropdown(ui.Root, new[] { "Fácil", "Normal", "Difícil" });
        var changes = new List<int>();
        d.OnValueChanged.AddListener(changes.Add);
        d.SetValueWithoutNotify(2);
        Assert.Equal(2, d.Value);
        Assert.Equal("Difícil", d.CaptionText!.Value);
        Assert.Empty(changes);
        d.Value = 1;
        Assert.Equal(new[] { 1 }, changes);
        // Setting the current value again is no change and raises nothing. 99 is clamped to the
        // last index, 2, which does differ from 1 and is announced.
        d.Value = 1;
        d.Value = 99;
        Assert.Equal(2, d.Value);
        Assert.Equal(new[] { 1, 2 }, changes);
        d.Options[2].Text = "Lendário";
        // The caption is refreshed here after an option's text was edited in place.
        d.RefreshShownValue();
        Assert.Equal("Lendário", d.CaptionText.Value);
    }

    [Fact]
    public void A_dropdown_opens_its_list_on_top_and_a_picked_item_sets_the_value()
    {
        using var ui = new UiFixture();
        var d = Controls.Dropdown(ui.Root, new[] { "A", "B", "C" });
        var changes = new List<int>();
        d.OnValueChanged.AddListener(changes.Add);
        ui.Step();
        ui.Click(d);
        Assert.True(d.IsExpanded);
        // The open list names its items by index and text, which lets the test find one without
        // knowing the list's structure.
        var item = SceneObject.Find("Item 2: C")!;
        ui.Step();
        ui.Click(UiFixture.CenterOf(item.GetComponent<Button>()!));
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("C", d.CaptionText!.Value);
        ui.Step();
        Assert.False(d.IsExpanded);
        Assert.Null(SceneObject.Find("Dropdown List"));

        // A click outside, or Escape, closes it without a change.
        ui.Click(d);
        ui.Click(new Vector2(5, 5));
        ui.Step();
        Assert.False(d.IsExpanded);
        ui.Click(d);
        // The list is reopened first, so Escape is tested on its own and not on a list the outside
        // click had closed.
        ui.Press(KeyCode.Escape);
        ui.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, changes);
    }
}

public class CanvasCloneTests
{
    [Fact]
    public void Two_copies_of_a_canvas_template_draw_their_own_content()
    {
        using var ui = new UiFixture();
        var template = SceneObject.CreateTemplate("Popup", rect: true);
        template.AddComponent<Canvas>().SortingOrder = 5;
        var label = new SceneObject("Label", template.Transform, rect: true).AddComponent<Text>();
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(400, 60);
        // Instantiated without a parent, so each copy stands on its own with the canvas it was
        // cloned with.
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        a.GetComponentInChildren<Text>()!.Value = "A";
        b.GetComponentInChildren<Text>()!.Value = "B";
        ui.Step();
        // Both copies have the same sorting order, and their glyphs come out in the order they
        // were created. A label shared between copies would show the same letter twice.
        Assert.Equal("AB", ui.Drawn.GlyphText);
        Assert.Equal("", template.GetComponentInChildren<Text>()!.Value);
    }
}
