using System.Collections;
using Engine;
using Engine.Ui;

namespace Vantor
{
    /// <summary>
    /// Shows a document of the static-files address in the current language: fetched once per
    /// address for the life of the engine host, announced through the waiting indicator. The text comes
    /// from outside, so it is shown escaped.
    /// </summary>
    public class GetTextSetLanguage : MyDebugableComponent
    {
        public const string WaitingName = "GetTextSetLanguage-GetText";

        /// <summary>The documents downloaded so far, by full address.</summary>
        public static Dictionary<string, string> texts { get => textsSlot.Value; set => textsSlot.Value = value; }
        private static readonly HostLocal<Dictionary<string, string>> textsSlot = new(() => new(StringComparer.Ordinal));

        private static IWebTextClient? client { get => clientSlot.Value; set => clientSlot.Value = value; }
        private static readonly HostLocal<IWebTextClient?> clientSlot = new();

        /// <summary>The network seam; an HTTP client unless a test puts another.</summary>
        public static IWebTextClient Client
        {
            get => client ??= new HttpWebTextClient();
            set => client = value;
        }

        /// <summary>The document's base name.</summary>
        public string url = "";
        public ScrollRect? scrollRect;
        public Text? txt;

        /// <summary>The static-files address + name + "_" + "english" or "portuguese" + ".txt".</summary>
        public static string Address(string name) =>
            Globals.FILES_URL + name + "_" + (LanguageManager.AtualLang == SystemLanguage.English ? "english" : "portuguese") + ".txt";

        protected override void Start()
        {
            scrollRect = GetComponentInParent<ScrollRect>();
            txt = GetComponent<Text>();
            if (txt is null)
            {
                error("txt == null at " + SceneObject.MyGetPath(), "Start");
                return;
            }
            StartRoutine(Fetch());
        }

        private void Show(string text)
        {
            if (txt.Exists()) txt.Value = text;
        }

        private IEnumerator Fetch()
        {
            string address = Address(url);
            if (texts.TryGetValue(address, out var cached))
            {
                log("using buffer for " + address);
                Show(cached);
                yield return ScrollToTop();
                yield break;
            }
            var waiting = ShowWaitingHandler.SINGLETON?.CreateWaitingProcess(WaitingName);
            try
            {
                Show(address);
                log(address);
                var request = Client.GetTextAsync(address);
                yield return request;
                var result = request.IsCompletedSuccessfully ? request.Result : new WebTextResult(false, "", request.Exception?.GetBaseException().Message ?? "cancelled");
                if (!result.Success)
                {
                    log("ERROR: " + result.Error);
                    yield break;
                }
                Show(result.Text);
                texts[address] = result.Text;
                yield return ScrollToTop();
            }
            finally
            {
                waiting?.Finish();
            }
        }

        private IEnumerator ScrollToTop()
        {
            yield return null;
            if (scrollRect.Exists()) scrollRect.VerticalNormalizedPosition = 1;
        }
    }
}
