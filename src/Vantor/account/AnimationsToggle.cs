/*
 * Lets the player choose one of three battle views and stores the choice as two boolean flags.
 * Build makes the toggles in one ToggleGroup and binds each to a small handler on the component;
 * the handlers meet in Changed, which calls toggleChanged to write the flags. Start goes the other
 * way and switches on the toggle that matches the stored flags. The object names of the toggles
 * link the two halves, since toggleChanged tells the choices apart by name.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The three-way battle-view setting: dice, soldiers or none, kept in the local store as
/// "SoldierAnimation" and "NoAnimations" (dice = both off).
/// </summary>
public class AnimationsToggle : MyDebugableComponent
{
    /// <summary>
    /// These serve both as object names in Build and as case labels in toggleChanged, so a toggle
    /// under another name would store nothing.
    /// </summary>
    public const string Dice = "ToggleDados", Soldiers = "ToggleGuerreiros", None = "ToggleNenhuma";
    [TextKey] public const string TitleKey = "Settings.BattleView.Title";
    [TextKey] public const string DiceKey = "Settings.BattleView.Dice";
    [TextKey] public const string SoldiersKey = "Settings.BattleView.Soldiers";
    [TextKey] public const string NoneKey = "Settings.BattleView.None";

    public Toggle? tDados, tGuerreiros, tNenhuma;

    protected override void Start()
    {
        // A missing soldier flag counts as "never set up". All three flags are then written as
        // false, fast mode included, which selects the dice.
        if (!LocalData.HasKey(LocalServer.KeySoldierAnimation))
        {
            LocalData.Set(LocalServer.KeyNoAnimations, false);
            LocalData.Set(LocalServer.KeySoldierAnimation, false);
            LocalData.Set(LocalServer.KeyFastMode, false);
        }
        // The soldier flag is tested first, so it wins if both flags are true; with neither set
        // the dice are chosen.
        var on = Flag(LocalServer.KeySoldierAnimation) ? tGuerreiros : Flag(LocalServer.KeyNoAnimations) ? tNenhuma : tDados;
        if (on.Exists()) on.IsOn = true;
    }

    /// <summary>
    /// A missing key or a value that is not a boolean reads as false and does not throw.
    /// </summary>
    private static bool Flag(string key) => LocalData.storage.TryGetValue(key, out var v) && v is true;

    public void toggleChanged(Toggle toggle)
    {
        // A toggle that has just gone off is ignored, so when the choice moves only the one now on
        // writes.
        if (!toggle.Exists() || !toggle.IsOn) return;
        // Each case writes both flags, clearing what the former choice left, so the two are never
        // both true after a case has run.
        switch (toggle.SceneObject.Name)
        {
            case Dice:
                LocalData.Set(LocalServer.KeyNoAnimations, false);
                LocalData.Set(LocalServer.KeySoldierAnimation, false);
                break;
            case Soldiers:
                LocalData.Set(LocalServer.KeyNoAnimations, false);
                LocalData.Set(LocalServer.KeySoldierAnimation, true);
                break;
            case None:
                LocalData.Set(LocalServer.KeyNoAnimations, true);
                LocalData.Set(LocalServer.KeySoldierAnimation, false);
                break;
        }
    }

    /// <summary>The setting as a titled group of three round choices, for a settings panel.</summary>
    public static AnimationsToggle Build(Transform parent) => Build(parent, VantorStyle.Current);

    /// <summary>The same in a given map style.</summary>
    public static AnimationsToggle Build(Transform parent, VantorStyle style)
    {
        var theme = style.Theme;
        var box = Controls.Object("AnimationsToggle", parent, new Vector2(420, 250));
        var setting = box.AddComponent<AnimationsToggle>();
        var group = box.AddComponent<ToggleGroup>();
        var title = Controls.Label(box.Transform, "", theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "Title", theme);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(0, -4), new Vector2(420, 50));
        TextSetLanguage.Localize(title, TitleKey);
        Toggle Choice(string name, string key, int row, Action<bool> changed)
        {
            // Created switched off, all in the same group; Start picks the one to switch on.
            var t = Controls.Toggle(box.Transform, "", group, false, name, theme);
            TextSetLanguage.Localize(t.SceneObject.GetComponentInChildren<Text>(true)!, key);
            // Rows start at -60, -116 and -172. With a height of 52 the last ends at 224, inside
            // the box's 250.
            t.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -60 - row * 56), new Vector2(340, 52));
            // Bound to the component's own methods so that a copy of this setting acts on its own toggles.
            t.OnValueChanged.AddPersistentListener(changed);
            return t;
        }
        // The handler is passed before tDados is assigned. That works because it reads the field
        // when the toggle changes, not when it is bound.
        setting.tDados = Choice(Dice, DiceKey, 0, setting.DiceChanged);
        setting.tGuerreiros = Choice(Soldiers, SoldiersKey, 1, setting.SoldiersChanged);
        setting.tNenhuma = Choice(None, NoneKey, 2, setting.NoneChanged);
        return setting;
    }

    /// <summary>
    /// The new value is not passed on, because toggleChanged reads IsOn from the toggle itself.
    /// </summary>
    private void DiceChanged(bool on) => Changed(tDados);

    private void SoldiersChanged(bool on) => Changed(tGuerreiros);

    private void NoneChanged(bool on) => Changed(tNenhuma);

    private void Changed(Toggle? toggle)
    {
        if (toggle.Exists()) toggleChanged(toggle!);
    }
}
