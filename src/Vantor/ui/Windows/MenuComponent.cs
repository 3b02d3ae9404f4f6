using Engine;
using Engine.Audio;
using Engine.Ui;
using Quarnel;
using Vantor;
using static Models;

/// <summary>
/// A tab menu: a row of tab buttons, each showing one content template in a shared container.
/// Changing tabs swaps the tab art at once; the old content plays its close animation (and is
/// destroyed at its end) while the new one opens.
/// </summary>
public class MenuComponent : Component
{
    /// <summary>One tab: the object that takes clicks, its two looks and its content template.</summary>
    public class ComponentMenuModel
    {
        public string Name = "";
        public bool StartActive;
        public SceneObject? Button;
        public SceneObject? Main;
        public SceneObject? Selected;
        public SceneObject? Target;
    }

    public List<ComponentMenuModel> Menu = new();
    public SceneObject? Containner;
    public AnimationSettings OpenAnimation = new();
    public AnimationSettings CloseAnimation = new();
    public ComponentMenuModel? ActiveMenu;
    public SceneObject? ActiveTarget;

    protected override void Start() => MenuSetup();

    // The tabs of a copy point into the copy, not into its template.
    protected override void OnCloned(Component source, CloneMap map)
    {
        var src = (MenuComponent)source;
        Menu = src.Menu.Select(m => new ComponentMenuModel
        {
            Name = m.Name,
            StartActive = m.StartActive,
            Button = Map(m.Button, map),
            Main = Map(m.Main, map),
            Selected = Map(m.Selected, map),
            Target = m.Target,
        }).ToList();
        int active = src.ActiveMenu is null ? -1 : src.Menu.IndexOf(src.ActiveMenu);
        ActiveMenu = active >= 0 ? Menu[active] : null;
    }

    private static SceneObject? Map(SceneObject? o, CloneMap map) => o is null ? null : map.Map(o);

    public void MenuSetup()
    {
        if (Menu.Count == 0) return;
        ActiveMenu = null;
        if (ActiveTarget.Exists()) SceneObject.Destroy(ActiveTarget);
        ActiveTarget = null;
        foreach (var tab in Menu)
        {
            Show(tab.Main, true);
            Show(tab.Selected, false);
            if (!tab.Button.Exists()) continue;
            if (tab.Target.Exists())
            {
                var button = tab.Button.GetComponent<Button>() ?? tab.Button.AddComponent<Button>();
                var entry = tab;
                button.OnClick.AddListener(() =>
                {
                    Audio.Play(SoundBank.Click, 1f, 1f, true);
                    ActivateMenu(entry);
                });
                if (tab.Button.GetComponent<CursorListenerHelper>() is null) tab.Button.AddComponent<CursorListenerHelper>();
            }
            else UtilitiesService.ButtonSetup(this, tab.Button, (Action?)null);
        }
        ActivateMenu(Menu.FirstOrDefault(m => m.StartActive));
    }

    public void ActivateMenu(ComponentMenuModel? entry)
    {
        if (entry is not null && ReferenceEquals(entry, ActiveMenu)) return;
        if (ActiveMenu is not null)
        {
            Show(ActiveMenu.Main, true);
            Show(ActiveMenu.Selected, false);
            if (ActiveTarget.Exists())
                ActiveTarget.GetOrAddComponent<AnimateComponent>().Setup(FinishedAnimationAction.Destroy, CloseAnimation, WindowAction.Close, null);
            ActiveMenu = null;
            ActiveTarget = null;
        }
        if (entry is null || !entry.Target.Exists()) return;
        Show(entry.Main, false);
        Show(entry.Selected, true);
        ActiveMenu = entry;
        ActiveTarget = SceneObject.Instantiate(entry.Target, Containner.Exists() ? Containner.Transform : null);
        ActiveTarget.AddComponent<AnimateComponent>().Setup(FinishedAnimationAction.Nothing, OpenAnimation, WindowAction.Open, null);
    }

    private static void Show(SceneObject? o, bool active)
    {
        if (o.Exists()) o.SetActive(active);
    }
}
