using Engine;
using Engine.Ui;
using Vantor;

/// <summary>The notice about playing in pairs; dismissed with its toggle on, it stays hidden as long as the notice lives.</summary>
public class DuplasWarning : Singleton<DuplasWarning>
{
    public Toggle? toggle;
    public Button? okBtn;
    public Text? headerTxt, centerTxt;
    public bool dontShowAgain;

    protected override void Awake()
    {
        if (okBtn.Exists()) okBtn.OnClick.AddListener(OnClickOk);
    }

    public void OnClickOk()
    {
        if (toggle.Exists() && toggle.IsOn) dontShowAgain = true;
        Hide();
    }

    public void Show()
    {
        if (dontShowAgain) return;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
