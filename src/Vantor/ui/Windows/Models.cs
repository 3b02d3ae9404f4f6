using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;

/// <summary>
/// The types the window manager and its screens share: layers, actions, navigation steps,
/// the window model and the animation settings. Values are fixed: screens store them.
/// </summary>
public class Models
{
    public enum WindowType
    {
        None = 0,
        Panel = 10,
        Menu = 20,
        SubMenu = 30,
        Popup = 40,
        Warning = 50,
        Processing = 60,
        /// <summary>Accepted in steps; opens nothing.</summary>
        Scene = 90,
    }

    public enum WindowAction { None = 0, Open = 1, Close = 2, Back = 3 }

    public enum FinishedAnimationAction { Nothing = 0, Hide = 10, Destroy = 20 }

    /// <summary>A moment of a component's life cycle.</summary>
    public enum ActionTime { Open = 10, Enable = 20, Disable = 30, Destroy = 40 }

    public enum WebRequestMethod { GET = 0, POST = 1, PUT = 2, GETTEXTURE = 3 }

    /// <summary>One step of navigation: open a template on a layer, or close a layer.</summary>
    public class NavigationDefinition
    {
        public WindowAction TargetAction = WindowAction.Open;
        public WindowType TargetType = WindowType.Panel;
        /// <summary>Replace the layer's window even when it already shows this template.</summary>
        public bool CloseIfOpen;
        public SceneObject? TargetWindow;
        public string? TargetScene;
        public bool UseBlackOut;
        public SceneObject? CustomBlackout;

        public override string ToString() =>
            TargetAction + " - " + TargetType + " - " + (TargetWindow.Exists() ? TargetWindow.Name : "no target");
    }

    /// <summary>The root and the twelve layer containers, in their fixed order.</summary>
    public record struct WindowContainnerManagementModel(
        SceneObject? MainContainner,
        SceneObject? PanelsBlackoutContainner, SceneObject? PanelsContainner,
        SceneObject? PopupBlackoutContainner, SceneObject? PopupContainner,
        SceneObject? MenuBlackoutContainner, SceneObject? MenuContainner,
        SceneObject? SubMenuBlackoutContainner, SceneObject? SubMenuContainner,
        SceneObject? WarningBlackoutContainner, SceneObject? WarningContainner,
        SceneObject? ProcessingBlackoutContainner, SceneObject? ProcessingContainner);

    /// <summary>
    /// The process's windows: one window slot and one blackout slot per layer. A slot reads as
    /// empty once the object it names is destroyed, whoever destroyed it.
    /// </summary>
    public class WindowManagementModel
    {
        // Layer order: Panel, Menu, SubMenu, Popup, Warning, Processing.
        private readonly SceneObject?[] windows = new SceneObject?[6];
        private readonly SceneObject?[] blackouts = new SceneObject?[6];

        public WindowContainnerManagementModel Containners;
        public SceneObject? ExtraPopups;

        internal static int LayerIndex(WindowType type) => type switch
        {
            WindowType.Panel => 0,
            WindowType.Menu => 1,
            WindowType.SubMenu => 2,
            WindowType.Popup => 3,
            WindowType.Warning => 4,
            WindowType.Processing => 5,
            _ => -1,
        };

        internal SceneObject? Window(int layer) => windows[layer].Exists() ? windows[layer] : null;
        internal void SetWindow(int layer, SceneObject? o) => windows[layer] = o;
        internal SceneObject? Blackout(int layer) => blackouts[layer].Exists() ? blackouts[layer] : null;
        internal void SetBlackout(int layer, SceneObject? o) => blackouts[layer] = o;

        public SceneObject? Panels { get => Window(0); set => windows[0] = value; }
        public SceneObject? Menu { get => Window(1); set => windows[1] = value; }
        public SceneObject? SubMenu { get => Window(2); set => windows[2] = value; }
        public SceneObject? Popup { get => Window(3); set => windows[3] = value; }
        public SceneObject? Warning { get => Window(4); set => windows[4] = value; }
        public SceneObject? Processing { get => Window(5); set => windows[5] = value; }

        public SceneObject? PanelsBlackout { get => Blackout(0); set => blackouts[0] = value; }
        public SceneObject? MenuBlackout { get => Blackout(1); set => blackouts[1] = value; }
        public SceneObject? SubMenuBlackout { get => Blackout(2); set => blackouts[2] = value; }
        public SceneObject? PopupBlackout { get => Blackout(3); set => blackouts[3] = value; }
        public SceneObject? WarningBlackout { get => Blackout(4); set => blackouts[4] = value; }
        public SceneObject? ProcessingBlackout { get => Blackout(5); set => blackouts[5] = value; }
    }

    public class AnimationBaseProperties
    {
        public float Duration = 1;
        public EaseType EaseType = EaseType.OutExpo;
    }

    public class AnimationScaleProperties
    {
        public bool UseAnimation;
        public float ScaleFrom = 2;
        public float ScaleTo = 1;
    }

    public class AnimationFadeProperties
    {
        public bool UseAnimation;
        public float FadeFrom;
        public float FadeTo = 1;
    }

    public class AnimationMoveProperties
    {
        public bool UseAnimation;
        public Vector3 MoveFrom;
        public Vector3 MoveTo;
    }

    public class AnimationSettings
    {
        public AnimationBaseProperties BaseProperties = new();
        public AnimationScaleProperties ScaleProperties = new();
        public AnimationFadeProperties FadeProperties = new();
        public AnimationMoveProperties MoveProperties = new();
    }

    public class AnimationSettingsGroup
    {
        public AnimationSettings OpenProperties = new();
        public AnimationSettings CloseProperties = new();
    }

    /// <summary>A configured clan badge.</summary>
    public class ContentClanBadges
    {
        public string? Name;
        public string? ContentId;
        public string? AppIdentifier;
        public Sprite? Symbol;
        public Color SymbolColor;
        public Color BkgColor;
    }

    /// <summary>A picture shipped with the game for a content item.</summary>
    public class EmbededContentImage
    {
        public string? AppIdentifier;
        public Texture2D? Image;
    }
}
