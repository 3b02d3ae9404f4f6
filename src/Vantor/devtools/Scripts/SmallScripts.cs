using System.Globalization;
using System.Text;
using Engine;
using Engine.Ui;
using Vantor;
using Quarnel;

namespace Test
{
    /// <summary>Switches of the Roman board's look: the water and a render-mode number.</summary>
    public sealed class RomanSwitchs : MyDebugableComponent
    {
        public bool isShowingDefaultWater = true;
        public bool isInDefaultRenderMode = true;
        public int renderMode;
        public Text? renderModeText;
        public SceneObject? defaultWater, newWater;

        public void switchWater()
        {
            newWater?.SetActive(isShowingDefaultWater);
            defaultWater?.SetActive(!isShowingDefaultWater);
            isShowingDefaultWater = !isShowingDefaultWater;
        }

        // The renderer has one path: the number is what the switch keeps.
        public void switchRenderMode()
        {
            renderMode = renderMode >= 4 ? 0 : renderMode + 1;
            if (renderModeText.Exists()) renderModeText.Value = "render mode " + renderMode.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the system's name after P, the touches after T, else "-".</summary>
    public sealed class TouchCounter : MyDebugableComponent
    {
        public KeyCode lastKey = KeyCode.None;
        public Text? touchCounterText;

        protected override void Update()
        {
            for (var k = (KeyCode)1; k < KeyCode.Count; k++)
                if (Input.GetKeyDown(k)) lastKey = k;
            string shown = lastKey switch
            {
                KeyCode.P => System.Runtime.InteropServices.RuntimeInformation.OSDescription,
                KeyCode.T => Input.TouchCount.ToString(CultureInfo.InvariantCulture),
                _ => "-",
            };
            if (touchCounterText.Exists()) touchCounterText.Value = shown;
        }
    }

    public sealed class JsonData
    {
        public string Event = "";
        public string Payload = "";
    }
}

namespace ProfanityTest
{
    /// <summary>Paints its input red when the filter finds a forbidden word and shows the filtered text.</summary>
    public sealed class RegexTest : MyDebugableComponent
    {
        public InputField? input;
        public Text? textResult;

        protected override void Start() => input?.OnValueChanged.AddListener(OnValueChanged);

        public void OnValueChanged(string text)
        {
            if (input?.TextComponent is { } t) t.Color = Profanity.Check(text) ? new Color(1, 0, 0, 1) : new Color(0, 0, 0, 1);
            if (textResult.Exists()) textResult.Value = Profanity.Replace(text);
        }

        public void OnEndEdit(string text) { }
    }
}

namespace VantorEditor
{
    public static class MyEditorUtil
    {
        public static void Pause() { }
    }
}

namespace Vantor
{
    /// <summary>Traces the making and the end of its object.</summary>
    public sealed class AwakeDestroyDebug : MyDebugableComponent
    {
        protected override void Awake() => error(SceneObject.MyGetPath());

        protected override void OnDestroy() => error(SceneObject.MyGetPath());
    }

    public sealed class SetHashcodeOnAwake : MyDebugableComponent
    {
        protected override void Awake() =>
            SceneObject.Name = SceneObject.Name + "-" + SceneObject.GetHashCode().ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class BuildInfoDebug : MyDebugableComponent;

/// <summary>A month of sample scores for the score chart.</summary>
public sealed class TmpScript
{
    public readonly List<CumulativeScore> cumulativeScores = new();

    public TmpScript()
    {
        var day = new DateTime(2024, 7, 8, 0, 0, 0, DateTimeKind.Utc);
        int score = 10;
        for (int i = 0; i < 30; i++)
        {
            cumulativeScores.Add(new CumulativeScore { Date = day.AddDays(i), Score = score });
            score = i == 0 ? 20 : score + 15;
        }
    }

    public void setX()
    {
        for (int i = 0; i < cumulativeScores.Count; i++) cumulativeScores[i].x = i;
    }

    public void setY()
    {
        foreach (var c in cumulativeScores) c.y = c.Score;
    }

    /// <summary>Where the one friends-to-play panel is, if there is one.</summary>
    public void testSingleton() =>
        Debug.Log(Singleton<PanelFriendsPlay>.SINGLETON is { } panel ? "exists at " + panel.SceneObject.MyGetPath() : "dont exists");
}

public sealed class TmpScript2
{
    public void test() => Debug.Log(new List<int> { 1, 2, 3, 4, 5 }[^1].ToString(CultureInfo.InvariantCulture));
}

public sealed class TestAnalytics : MyDebugableComponent
{
    public void Send()
    {
        log("SEND BUTTON...");
        AnalyticsManager.Instance?.SendRegionMenuDataEvent(true, true);
    }
}

public sealed class TestAvaliar : MyDebugableComponent
{
    public void Avaliar() => PopupManager.instance.OpenPopup(RateUsController.PopupName, true);
}

/// <summary>Its object stays active only in the staging build's watermark mode.</summary>
public sealed class ShowHomologWatermark : MyDebugableComponent
{
    protected override void Start() => SceneObject.SetActive(VersionController.debugHomologMode);
}

/// <summary>
/// Shift+P or the menu writes a screenshot under the user's data folder. It removes itself when
/// it starts, so in a scene it only ever serves the menu call.
/// </summary>
public sealed class Screenshot : MyDebugableComponent
{
    protected override void Start() => SceneObject.Destroy(this);

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKeyDown(KeyCode.P)) TakeScreenshot();
    }

    public void MenuTakeScreenshot() => TakeScreenshot();

    /// <summary>"Screenshots/dd-MM-yyyy/scr_WxH_HH-mm-ss.jpg" under <paramref name="root"/>.</summary>
    public static string PathFor(string root, DateTime local, int width, int height) =>
        Path.Combine(root, "Screenshots", local.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture),
            "scr_" + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture) + "_"
            + local.ToString("HH-mm-ss", CultureInfo.InvariantCulture) + ".jpg");

    public void TakeScreenshot()
    {
        string path = PathFor(Host.Folders.PersistentDataPath, Tools.Clock.GetLocalNow().DateTime, Host.Screen.Width, Host.Screen.Height);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (Host.Backend.SaveScreenshot(path)) log("SHOT!");
    }
}

/// <summary>Traces the Portuguese language file cut down to its texts when A goes down.</summary>
#pragma warning disable CS8981 // the tool's own name
public sealed class testu : MyDebugableComponent
#pragma warning restore CS8981
{
    public string textIn = "";
    public readonly StringBuilder textOut = new();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.A)) Run();
    }

    public void Run()
    {
        var file = Resources.Load<TextAsset>("Languages/pt");
        if (file is null)
        {
            error("File not found for I18n: Assets/Resources/I18n/pt.txt");
            return;
        }
        foreach (var raw in file.Text.Split('\n'))
        {
            string line = Cut(raw.TrimEnd('\r'));
            log("nl == " + line);
            textOut.Append(line).Append('\n');
        }
    }

    /// <summary>A key line gives the text two characters after its first "="; comments stay as they are.</summary>
    public static string Cut(string line)
    {
        int eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0 || line.StartsWith('#')) return line;
        string text = eq + 2 <= line.Length ? line[(eq + 2)..] : "";
        Debug.Log("nl = " + text);
        return text;
    }
}

namespace Test
{
    /// <summary>P downloads the picture at <see cref="url"/> into the widget; a failure is logged, never retried over http.</summary>
    public sealed class UrlToImage : MyDebugableComponent
    {
        public string url = "";
        public Image? image;

        protected override void Start() => image ??= GetComponent<Image>();

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.P)) Download();
        }

        public void Download() => ServerManager.instance.GetPictureFromUrl(url, Show, () => error("- ERROR with HTTPS (" + url + ")"));

        private void Show(ServerManager.PictureDownload d)
        {
            if (!image.Exists()) return;
            image.Sprite = Sprite.Create(d.Texture, new Rect(0, 0, Math.Min(128, d.Texture.Width), Math.Min(128, d.Texture.Height)), name: "url");
        }
    }
}
