using Engine;
using Engine.Ui;
using DervinUtil;
using Quarnel;

namespace Vantor
{
    /// <summary>
    /// The standard binding of a button by code: it replaces the actions bound earlier by code
    /// (the template's own stay), plays the click sound on every click, then runs the action or
    /// fires the event.
    /// </summary>
    public static class MyButtonExtension
    {
        public static void MyAddClickListener(this Button btn, Action? action) =>
            Bind(btn, () => action?.Invoke());

        /// <summary>Binds an action that runs at most once per <paramref name="time"/> seconds; every click still sounds.</summary>
        public static void MyAddClickListenerTimeLocked(this Button btn, float time, Action? action) =>
            _ = new TimeBlockedButton(btn, time, action);

        public static void MyBindClickToEvent(this Button btn, IFireable? ev) => Bind(btn, () => ev?.FireEvent());

        public static void MyBindClickToEvent<T>(this Button btn, IFireable<T>? ev, T data) => Bind(btn, () => ev?.FireEvent(data));

        /// <summary>Removes the click actions added by code; the template's stay.</summary>
        public static void ClearAllOnClick(this Button btn) => btn.OnClick.RemoveAllListeners();

        private static void Bind(Button btn, Action run)
        {
            if (btn.SceneObject.GetComponent<CursorListenerHelper>() is null) btn.SceneObject.AddComponent<CursorListenerHelper>();
            btn.ClearAllOnClick();
            btn.OnClick.AddListener(() =>
            {
                Audio.Play("Click", 1f, 1f, true);
                run();
            });
        }
    }

    /// <summary>A click action with a cool-down: it runs at most once per unlock time.</summary>
    public class TimeBlockedButton : DebugablePrimitive
    {
        private readonly MyTimer timer;
        private readonly Action? action;

        public TimeBlockedButton(Button button, float timeToUnlock, Action? action)
        {
            timer = new MyTimer(timeToUnlock);
            this.action = action;
            button.MyAddClickListener(validate);
        }

        public void validate()
        {
            if (timer.Locked)
            {
                log("Ignoring, time-locked");
                return;
            }
            log("activating timer");
            timer.Activate();
            action?.Invoke();
        }
    }

    /// <summary>The browser link of a template's control.</summary>
    public class LinkOpener : Component
    {
        public void OpenUrl(string url)
        {
            Audio.Play("Click", 1f, 1f, true);
            Application.OpenUrl(url);
        }
    }
}

namespace Vantor.Components
{
    /// <summary>A toggle bound to an observable bool: its changes fire the event, and binding takes the event's kept value.</summary>
    public class MyToggle : MyDebugableComponent
    {
        private Toggle? toggle;
        private MyObservableEvent<bool>? onToggleChange;

        public MyIObservable<bool> OnToggleChange => onToggleChange ??= new MyObservableEvent<bool>("MyToggle_OnToggleChange");

        protected override void Awake()
        {
            toggle = GetComponent<Toggle>();
            if (toggle is null)
            {
                error("toggle is null");
                return;
            }
            toggle.OnValueChanged.AddListener(Changed);
        }

        private void Changed(bool value) => onToggleChange?.FireEvent(value);

        public void BindEvent(MyObservableEvent<bool> v)
        {
            if (onToggleChange is not null)
            {
                error("already set, cannot unset");
                return;
            }
            onToggleChange = v;
            if (toggle.Exists()) toggle.IsOn = v.GetBuffer();
        }
    }
}

namespace Vantor.Util
{
    /// <summary>Opens the link under a click on its label in the browser (web addresses only).</summary>
    public class RichTextLinkOpener : MyDebugableComponent, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e)
        {
            string? id = GetComponent<Text>()?.FindLinkAt(e.Position);
            if (id is null) return;
            log("clicked link:" + id);
            Application.OpenUrl(id);
        }
    }
}
