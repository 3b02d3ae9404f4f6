using System.Collections;
using Engine;
using Engine.Ui;

namespace Vantor
{
    /// <summary>
    /// Every wait is a named process that shows the counted indicator when it is made and hides
    /// it exactly once: when its owner finishes it or, at the latest, when the watcher finds it
    /// older than 120 s of game time. A forgotten process cannot leave the spinner on for ever.
    /// </summary>
    /// <summary>The counted waiting indicator: the first open wait shows the overlay, the last one closed hides it.</summary>
    public interface IWaitingIndicator
    {
        void ShowWaitingAnim_(string name);
        void HideWaitingAnim_(string name);
    }

    public class ShowWaitingHandler : Singleton<ShowWaitingHandler>
    {
        public class ShowWaitingDataParams
        {
            public const int MaxTimeSeg = 120;
            public string Name { get; set; } = "";
        }

        /// <summary>One waiting process; its owner keeps the handle and finishes it.</summary>
        public class ShowWaitingData : DebugablePrimitive
        {
            private readonly ShowWaitingDataParams @params;
            private readonly MyTimer timer;

            public ShowWaitingData(ShowWaitingDataParams parameters)
            {
                timer = new MyTimer(ShowWaitingDataParams.MaxTimeSeg);
                @params = parameters;
                Ended = false;
                timer.Activate();
                Indicator?.Invoke(true)?.ShowWaitingAnim_(Name);
            }

            public bool Ended { get; set; }
            public string Name => @params.Name;

            /// <summary>More than 120 s have passed since it began.</summary>
            public bool HasTimeout() => timer.TimesUp;

            /// <summary>Ends the wait; any later call does nothing.</summary>
            public void Finish()
            {
                if (Ended) return;
                Ended = true;
                // At shutdown the indicator is gone with its count: nothing to hide, nothing to make anew.
                Indicator?.Invoke(false)?.HideWaitingAnim_(Name);
            }
        }

        /// <summary>
        /// The counted indicator the processes show and hide, which the REST client keeps and sets
        /// here at boot: asked with true it is made when missing, with false only a live one answers.
        /// </summary>
        public static Func<bool, IWaitingIndicator?>? Indicator { get => IndicatorSlot.Value; set => IndicatorSlot.Value = value; }
        private static readonly HostLocal<Func<bool, IWaitingIndicator?>?> IndicatorSlot = new();

        public static Func<ShowWaitingDataParams, ShowWaitingData> CreateWaitingData { get => CreateWaitingDataSlot.Value; set => CreateWaitingDataSlot.Value = value; }
        private static readonly HostLocal<Func<ShowWaitingDataParams, ShowWaitingData>> CreateWaitingDataSlot = new(() => p => new ShowWaitingData(p));

        public List<ShowWaitingData> datas = new();

        public ShowWaitingData CreateWaitingProcess(string name)
        {
            var process = CreateWaitingData(new ShowWaitingDataParams { Name = name });
            bool wasEmpty = datas.Count == 0;
            datas.Add(process);
            log("Adding " + name + ", total: " + datas.Count);
            if (wasEmpty && SceneObject.ActiveInHierarchy) StartRoutine(Watch());
            return process;
        }

        // One pass at once, then one a second of game time, until nothing is left to watch.
        private IEnumerator Watch()
        {
            log("Start watch");
            while (datas.Count > 0)
            {
                var done = new List<ShowWaitingData>();
                foreach (var d in datas)
                {
                    if (d.Ended)
                    {
                        log("Ended natually");
                        done.Add(d);
                    }
                    else if (d.HasTimeout())
                    {
                        log("Ended by timeout");
                        d.Finish();
                        done.Add(d);
                    }
                }
                foreach (var d in done)
                {
                    datas.Remove(d);
                    log("Removing " + d.Name + ", total: " + datas.Count);
                }
                yield return new WaitForSeconds(1);
            }
            log("End watch");
        }
    }
}

/// <summary>A full-screen blackout placed in a scene, shown and hidden from anywhere.</summary>
public class SimpleBlackoutUI : Singleton<SimpleBlackoutUI>
{
    public static void Show()
    {
        if (SINGLETON is { } s) s.SceneObject.SetActive(true);
    }

    public static void Hide()
    {
        if (SINGLETON is { } s) s.SceneObject.SetActive(false);
    }
}

/// <summary>Tells the board's input whether the pointer lies on a user-interface element.</summary>
public class UIBlockerControll : Component
{
    public static UIBlockerControll? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly HostLocal<UIBlockerControll?> InstanceSlot = new();
    public GraphicRaycaster?[] m_Raycaster = [];
    public EventSystem? m_EventSystem;

    protected override void Start()
    {
        Instance = this;
        m_EventSystem ??= EventSystem.Of(Host);
    }

    /// <summary>The desktop reads the mouse: true when any of the raycasters hits something under it.</summary>
    public bool CheckValidTouchArea()
    {
        var events = m_EventSystem ?? EventSystem.Of(Host);
        var pointer = new PointerEventData(events) { Position = Host.Input.MousePosition };
        var hits = new List<RaycastResult>();
        foreach (var r in m_Raycaster)
        {
            if (!r.Exists()) continue;
            hits.Clear();
            r.Raycast(pointer, hits);
            if (hits.Count > 0) return true;
        }
        return false;
    }
}


namespace Quarnel
{
    /// <summary>The studio library's stand-alone waiting overlay, made hidden on first use.</summary>
    public static class Waiting
    {
        public const string TemplateName = "QuarnelWaitingCanvas";
        public static SceneObject? sceneObject { get => sceneObjectSlot.Value; set => sceneObjectSlot.Value = value; }
        private static readonly HostLocal<SceneObject?> sceneObjectSlot = new();

        private static SceneObject? Overlay()
        {
            if (sceneObject.Exists()) return sceneObject;
            var template = EngineHost.Current.Resources.Load<SceneObject>(TemplateName);
            if (template is null) return null;
            sceneObject = SceneObject.Instantiate(template);
            SceneObject.DontDestroyOnLoad(sceneObject);
            sceneObject.SetActive(false);
            return sceneObject;
        }

        public static void Show() => Overlay()?.SetActive(true);
        public static void Hide() => Overlay()?.SetActive(false);
    }
}
