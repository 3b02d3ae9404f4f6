/*
 * Stores a server override in the preferences and can put it back into the running game. Save
 * writes the addresses in use at that moment, taken from VersionController and Constants and not
 * from the input fields. Load checks the stored web address, waits for the version configuration,
 * overwrites those same places and then changes scene. The click handlers and lookUP serve the
 * panel's optional controls and skip those left unassigned.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Lumeris;
using Quarnel;
using Vantor;
using Vantor.Components;

/// <summary>
/// The server-override panel. It removes itself as soon as it is made, so the readers of
/// <see cref="instance"/> always take their no-panel path; the stored override is read by
/// <see cref="Load"/> only, and only in developer runs over https or to this machine.
/// </summary>
public sealed class ZoltDebugPanel : MyDebugableComponent
{
    public static ZoltDebugPanel? instance => null;
    public static bool IsDev => false;

    public bool isDebbugging = true;
    public bool isHomolog, startWithDebugAPI, startWithDebugSFS, showCDU, showPing;
    public SceneObject? mainPanel, customServerPanel;
    public Button? mainOpenButton;
    public InputField? defaultSfsUrl, defaultSfsPort, customSfsUrl, customSfsPort, defaultApiUrl, customApiUrl;
    public Button? setSFSDefaultUrlButton, setSFSCustomUrlButton, setAPIDefaultUrlButton, setAPICustomUrlButton, openConsoleButton, saveBtn;
    public Toggle? showCDUToggle, showPingToggle;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        Debug.LogWarning("the debug panel removes itself");
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Left Shift must be held while H goes down. Both objects get the inverse of the flag before
    /// it flips: it starts true, so the first press hides them and the second shows them.
    /// </summary>
    protected override void Update()
    {
        if (!Input.GetKey(KeyCode.LeftShift) || !Input.GetKeyDown(KeyCode.H)) return;
        mainPanel?.SetActive(!isDebbugging);
        mainOpenButton?.SceneObject.SetActive(!isDebbugging);
        isDebbugging = !isDebbugging;
    }

    public void MainOpenButtonClick()
    {
        Audio.Play("Click");
        customServerPanel?.SetActive(!customServerPanel.ActiveSelf);
        if (IsDev) lookUP();
    }

    public void OnShowCDUToggle()
    {
        Audio.Play("Click");
        showCDU = !showCDU;
        // Set without notifying, so the toggle does not raise its change event and run a handler
        // that would flip the flag back.
        showCDUToggle?.SetIsOnWithoutNotify(showCDU);
    }

    public void OnShowPìngToggle()
    {
        Audio.Play("Click");
        showPing = !showPing;
        showPingToggle?.SetIsOnWithoutNotify(showPing);
    }

    public void lookUP()
    {
        var config = VersionController.versionConfig;
        string ip = config?.serverIp ?? "", port = (config?.serverPort ?? 0).ToString(CultureInfo.InvariantCulture);
        Mark(defaultSfsUrl, ip);
        Mark(customSfsUrl, ip);
        Mark(defaultApiUrl, Constants.ApiBaseURL);
        Mark(customApiUrl, Constants.ApiBaseURL);
        Mark(defaultSfsPort, port);
        Mark(customSfsPort, port);
    }

    /// <summary>
    /// Colours the field green when its text equals the live value and red otherwise. The
    /// comparison is exact, so an extra trailing slash already counts as different.
    /// </summary>
    private static void Mark(InputField? field, string live)
    {
        if (field.Exists() && field.TextComponent is { } t) t.Color = field.Text == live ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
    }

    public void Save()
    {
        var config = VersionController.versionConfig;
        PrefsUtil.SaveServerData(new PrefsUtil.ServerData { ipBackend = Constants.ApiBaseURL, ipSFS = config?.serverIp ?? "", portSFS = config?.serverPort ?? 0 });
    }

    public IEnumerator Load()
    {
        if (PrefsUtil.LoadServerData() is not { } data) yield break;
        // A token follows this address: https, or plain http only to this machine.
        if (!WebHttp.IsAllowedAddress(data.ipBackend))
        {
            // Nothing has been assigned yet, so a refused address leaves the whole running
            // configuration as it was, game server included.
            error("Refusing the stored address " + data.ipBackend);
            yield break;
        }
        while (VersionController.versionConfig is null) yield return null;
        // Read only after the wait, which checks once a frame without a time limit, so it is not
        // null here.
        var config = VersionController.versionConfig;
        config.serverIp = data.ipSFS;
        config.serverPort = data.portSFS;
        Constants.ApiBaseURL = data.ipBackend;
        VersionController.URL_START_WEB_API = data.ipBackend;
        log("Overwriting base api url para: " + data.ipBackend);
        lookUP();
        yield return new WaitForSeconds(1);
        log("Changing!");
        // Comes last, so the next scene starts with all the overridden addresses in place.
        SceneManager.instance.ChangeScene(VersionController.ChooseModeScene, false, true);
    }
}
