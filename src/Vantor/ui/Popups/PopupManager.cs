using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor
{
    /// <summary>
    /// The popup stack of the older screens. Popups open from named templates onto one shared
    /// dimmed backdrop; only the top one shows, and they close one at a time with short scale
    /// animations. A popup can also open unstacked in the window manager's extra-popups container.
    /// </summary>
    public class PopupManager : MyDebugableComponent
    {
        public const float TIME_POPUP_IN = 0.5f;
        public const float TIME_POPUP_OUT = 0.25f;
        public const string NAME_CANVAS_POPUP = "CanvasPopup";
        public const string NAME_CANVAS_POPUP_NO_BUTTON = "CanvasPopupWithoutButtonBackground";
        public const string NAME_TEMPLATE_POPUP_SETTINGS = "PopupSettings";
        public const string NAME_TEMPLATE_POPUP_CREDITS = "PopupCredits";
        /// <summary>180 of 255: the backdrop's dimming.</summary>
        public const float BackdropAlpha = 180f / 255f;

        private static PopupManager? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly HostLocal<PopupManager?> _instanceSlot = new();

        /// <summary>The stacked popups; the top one shows, the others wait hidden.</summary>
        public static Stack<SceneObject> popupStack { get => popupStackSlot.Value; set => popupStackSlot.Value = value; }
        private static readonly HostLocal<Stack<SceneObject>> popupStackSlot = new(() => new());

        /// <summary>The frame in which a popup of the stack answered Escape: the layers under it leave that press alone.</summary>
        public static int EscapeTakenFrame { get => EscapeTakenFrameSlot.Value; set => EscapeTakenFrameSlot.Value = value; }
        private static readonly HostLocal<int> EscapeTakenFrameSlot = new(() => -1);

        /// <summary>Whether a popup of the stack is open, or answered Escape in this frame.</summary>
        public static bool HoldsEscape => popupStack.TryPeek(out var top) && top.Exists() || EscapeTakenFrame == Time.FrameCount;

        /// <summary>Whether the object is the top popup of the stack, or lies inside it.</summary>
        public static bool IsTop(SceneObject o)
        {
            if (!popupStack.TryPeek(out var top) || !top.Exists()) return false;
            for (var t = o.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t.SceneObject, top)) return true;
            return false;
        }

        public SceneObject? canvasPopup;

        /// <summary>The manager, made with its object "ManagerPopup" on first use.</summary>
        public static PopupManager instance
        {
            get
            {
                if (_instance.Exists()) return _instance;
                _instance = new SceneObject("ManagerPopup").AddComponent<PopupManager>();
                return _instance;
            }
        }

        protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

        /// <summary>The name followed by "Classic" (classic map or none), "Roma" (Roman map) or nothing (Americas).</summary>
        public static string MapVariant(string name) => CurrentMap.Type switch
        {
            MapType.ROMA => name + "Roma",
            MapType.AMERICAS => name,
            _ => name + "Classic",
        };

        // Loads and copies the template, retrying with the map's variant when asked; the copy
        // bears the name that was found. A name missing both ways is the caller's failure.
        private SceneObject Load(string popupName, Transform? parent, bool retryWithSuffix, bool traceMap)
        {
            var template = Host.Resources.Load<SceneObject>(popupName);
            string name = popupName;
            if (template is null && retryWithSuffix)
            {
                name = MapVariant(popupName);
                if (traceMap) log("tipo = " + CurrentMap.Type);
                template = Host.Resources.Load<SceneObject>(name);
            }
            if (template is null) throw new InvalidOperationException("Popup template '" + name + "' not found");
            var popup = SceneObject.Instantiate(template, parent);
            popup.Name = name;
            return popup;
        }

        private static void AnimateIn(SceneObject popup)
        {
            popup.Transform.LocalScale = Vector3.Zero;
            popup.Transform.TweenLocalScale(1, TIME_POPUP_IN).SetEase(EaseType.OutElastic, 0.1f, 0.25f).SetUnscaled(true);
        }

        // The backdrop's dimming layer: its first image, searched from the backdrop itself.
        private static Image? Dim(SceneObject? backdrop) => backdrop.Exists() ? backdrop.GetComponentInChildren<Image>(includeInactive: true) : null;

        private bool EnsureBackdrop(string template)
        {
            if (canvasPopup.Exists()) return false;
            popupStack = new Stack<SceneObject>();
            var t = Host.Resources.Load<SceneObject>(template) ?? throw new InvalidOperationException("Backdrop template '" + template + "' not found");
            canvasPopup = SceneObject.Instantiate(t);
            var dim = Dim(canvasPopup);
            if (dim is not null) dim.TweenAlpha(BackdropAlpha, 0.5f).SetUnscaled(true);
            return true;
        }

        // A backdrop made for a popup that then failed to open would dim an empty screen and
        // swallow every click: it goes again.
        private void DropEmptyBackdrop(bool made)
        {
            if (made && popupStack.Count == 0 && canvasPopup.Exists())
            {
                SceneObject.DestroyImmediate(canvasPopup);
                canvasPopup = null;
            }
        }

        private static string Names() => "[" + string.Join(" , ", popupStack.Select(p => p.Exists() ? p.Name : "null")) + "]";

        /// <summary>Opens a popup on top of the stack; the popup below hides once the new one exists.</summary>
        public virtual SceneObject OpenPopup(string popupName, bool useWorldSuffix)
        {
            bool made = EnsureBackdrop(NAME_CANVAS_POPUP);
            SceneObject popup;
            try { popup = Load(popupName, canvasPopup!.Transform, useWorldSuffix, traceMap: true); }
            catch
            {
                DropEmptyBackdrop(made);
                throw;
            }
            if (popupStack.Count > 0 && popupStack.Peek().Exists()) popupStack.Peek().SetActive(false);
            AnimateIn(popup);
            popupStack.Push(popup);
            log("- [Opening POPUP (" + Names() + ")]");
            return popup;
        }

        /// <summary>
        /// Opens on top of the stack with a choice of backdrop (1: without the click-to-close)
        /// and of what happens to the popup below: with destroyLast it is destroyed when its name
        /// is the map variant of the new one, or by mode (2: when the name differs, 1: when it is
        /// equal, otherwise always); a popup not destroyed hides.
        /// </summary>
        public virtual SceneObject OpenPopupAdvanced(string popupName, bool destroyLast, int destroyMode, int canvasType)
        {
            bool made = EnsureBackdrop(canvasType == 1 ? NAME_CANVAS_POPUP_NO_BUTTON : NAME_CANVAS_POPUP);
            SceneObject popup;
            try { popup = Load(popupName, canvasPopup!.Transform, retryWithSuffix: true, traceMap: false); }
            catch
            {
                DropEmptyBackdrop(made);
                throw;
            }
            if (popupStack.Count > 0)
            {
                var top = popupStack.Peek();
                bool destroy = false;
                if (destroyLast && top.Exists())
                {
                    string suffixed = CurrentMap.Type == MapType.AMERICAS ? "" : MapVariant(popupName);
                    destroy = top.Name == suffixed || destroyMode switch
                    {
                        2 => top.Name != popupName,
                        1 => top.Name == popupName,
                        _ => true,
                    };
                }
                if (destroy)
                {
                    SceneObject.Destroy(top);
                    popupStack.Pop();
                }
                else if (top.Exists()) top.SetActive(false);
            }
            AnimateIn(popup);
            popupStack.Push(popup);
            log("- [Opening POPUP, advanced (" + Names() + ")]");
            return popup;
        }

        /// <summary>Opens a popup outside the stack, in the window manager's extra-popups container.</summary>
        public virtual SceneObject OpenPopupNew(string popupName, bool useWorldSuffix)
        {
            var parent = PanelsService.PopupTransform;
            if (parent is null) Debug.LogWarning("No extra-popups container: the popup opens at the top of the scene");
            var popup = Load(popupName, parent, useWorldSuffix, traceMap: true);
            AnimateIn(popup);
            return popup;
        }

        /// <summary>Closes the top popup: at once, or shrinking while the one below shows again.</summary>
        public virtual void ClosePopup(bool destroyImmediately)
        {
            if (popupStack.Count == 0)
            {
                log("- [No POPUP to close...]");
                return;
            }
            log("- [Closing current POPUP (" + Names() + ")]");
            var popped = popupStack.Pop();
            if (!canvasPopup.Exists())
            {
                // The backdrop went with its scene, and every popup of the stack with it.
                popupStack.Clear();
                return;
            }
            if (destroyImmediately)
            {
                SceneObject.Destroy(popped);
                if (popupStack.Count == 0)
                {
                    SceneObject.Destroy(canvasPopup);
                    canvasPopup = null;
                    return;
                }
                ShowTop();
                return;
            }
            if (popped.Exists())
                popped.Transform.TweenLocalScale(0, TIME_POPUP_OUT).SetUnscaled(true).OnComplete(() => SceneObject.Destroy(popped));
            if (popupStack.Count == 0)
            {
                var backdrop = canvasPopup;
                var dim = Dim(backdrop);
                if (dim is null) return;
                dim.TweenAlpha(0, TIME_POPUP_OUT).SetUnscaled(true).OnComplete(() =>
                {
                    if (popupStack.Count != 0 || !backdrop.Exists()) return;
                    SceneObject.Destroy(backdrop);
                    if (ReferenceEquals(canvasPopup, backdrop)) canvasPopup = null;
                });
                return;
            }
            ShowTop();
        }

        private static void ShowTop()
        {
            var top = popupStack.Peek();
            if (top.Exists()) top.SetActive(true);
        }
    }

    /// <summary>The click handler of the backdrop: it closes the top popup.</summary>
    public class CanvasPopup : MyDebugableComponent
    {
        /// <summary>The match screen under the popups, when a game scene has one; its controller installs the lookup.</summary>
        public static Func<IScreenUnderPopup?>? ScreenUnderPopup { get => ScreenUnderPopupSlot.Value; set => ScreenUnderPopupSlot.Value = value; }
        private static readonly HostLocal<Func<IScreenUnderPopup?>?> ScreenUnderPopupSlot = new();

        public void OnClickAlpha()
        {
            ScreenUnderPopup?.Invoke()?.ShowCanvasUnderPopup();
            PopupManager.instance.ClosePopup(false);
        }

        /// <summary>A tenth of a second later the board takes clicks and pans again.</summary>
        public System.Collections.IEnumerator IE_EnabledClick()
        {
            yield return new WaitForSeconds(0.1f);
            ScreenUnderPopup?.Invoke()?.EnableBoardClicks();
        }
    }

    /// <summary>What the popups ask of a match screen under them.</summary>
    public interface IScreenUnderPopup
    {
        /// <summary>The screen's canvas under the popups shows again once the top popup closes.</summary>
        void ShowCanvasUnderPopup();

        /// <summary>The board takes clicks and pans again.</summary>
        void EnableBoardClicks();
    }

    /// <summary>A backdrop click that closes the top popup, at most once per 0.25 s.</summary>
    public class AlphaBackground : Component
    {
        public bool isAnimating;

        public void OnClickBackground()
        {
            if (isAnimating) return;
            isAnimating = true;
            PopupManager.instance.ClosePopup(false);
            StartRoutine(Release());
        }

        private System.Collections.IEnumerator Release()
        {
            yield return new WaitForSecondsRealtime(PopupManager.TIME_POPUP_OUT);
            isAnimating = false;
        }
    }

    /// <summary>The error-popup channel: any code fires a text, the handler opens the scene's error window.</summary>
    public static class ShowPopupEvents
    {
        public static MyObservableEvent<string> FireErrorPopup { get => FireErrorPopupSlot.Value; set => FireErrorPopupSlot.Value = value; }
        private static readonly HostLocal<MyObservableEvent<string>> FireErrorPopupSlot = new(() => new("ShowPopupEvents_FireErrorPopup"));

    }

    /// <summary>Opens the scene's error window for every text fired on the error channel.</summary>
    public class ShowPopupHandler : Singleton<ShowPopupHandler>
    {
        public Models.NavigationDefinition? showError;

        protected override void Awake() => ShowPopupEvents.FireErrorPopup.ObserveEvent(this, showPopupError);

        public void showPopupError(string err)
        {
            log(err);
            PanelsService.Instance?.Process(showError);
        }
    }

    /// <summary>The error window's body: it shows the text fired last on the error channel.</summary>
    public class PopupError : MyDebugableComponent
    {
        public Text? mainTxt;

        protected override void Awake()
        {
            if (mainTxt.Exists()) mainTxt.Value = ShowPopupEvents.FireErrorPopup.GetBuffer() ?? "";
        }
    }
}
