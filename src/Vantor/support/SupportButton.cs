using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// Shows whether live support answers now; a click opens the messaging chat with support when
/// it does, or runs the button's own navigation off hours. An answer once stored is kept.
/// </summary>
public class SupportButton : MyDebugableComponent
{
    public const string OnlineReply = "TRUE";

    public Color offlineColorSprite = new(0.62f, 0.62f, 0.62f);
    public Color onlineColorSprite = new(0.30f, 0.78f, 0.40f);
    public Image? statusImg;
    public SceneObject? textoWhenOnline;
    public SceneObject? textoWhenOffline;
    public SupportButton? buddySupportButton;
    public string resultIsSupportOnline = "";
    /// <summary>The off-hours target a template gives in code; without one the navigation beside the button runs.</summary>
    public Action? offHoursTarget;

    protected override void OnEnable()
    {
        render(false);
        updateRender(render);
        Invoke(BindClick, 0.1f, nameof(BindClick));
    }

    private void BindClick()
    {
        if (GetComponent<Button>() is { } button) button.MyAddClickListener(onClickSupport);
    }

    public void render(bool isCommercial)
    {
        if (textoWhenOffline.Exists()) textoWhenOffline.SetActive(!isCommercial);
        if (textoWhenOnline.Exists()) textoWhenOnline.SetActive(isCommercial);
        if (statusImg.Exists()) statusImg.Color = isCommercial ? onlineColorSprite : offlineColorSprite;
    }

    public void updateRender(Action<bool> callback)
    {
        if (resultIsSupportOnline.Length > 0)
        {
            callback(resultIsSupportOnline == OnlineReply);
            return;
        }
        // Offline no server is asked: the button stays on its off-hours road, which needs none.
        if (!ZoltPopupSettings.IsLoggedIn)
        {
            callback(false);
            return;
        }
        ServerManager.instance.GetData(ServerAPI.Config_IsSupportOnline, reply =>
        {
            string answer = (reply ?? "").ToUpperInvariant();
            resultIsSupportOnline = answer;
            if (buddySupportButton.Exists()) buddySupportButton.resultIsSupportOnline = answer;
            if (this.Exists()) callback(answer == OnlineReply);
        }, () =>
        {
            if (this.Exists()) callback(false);
        });
    }

    public void onClickSupport()
    {
        log("support clicked");
        updateRender(online =>
        {
            render(online);
            if (!online)
            {
                handleOffHours();
                return;
            }
            string? link = ChatLink();
            log("Opening " + (link ?? "(no support number set)"));
            if (link is not null) OutsideLink.Open(link);
            else handleOffHours();
        });
    }

    /// <summary>The messaging service's short chat link for the support number; null without one.</summary>
    public static string? ChatLink()
    {
        if (ReportEmail.SupportPhone.Length == 0 || ReportEmail.MessagingHost.Length == 0) return null;
        return "https://" + ReportEmail.MessagingHost + "/" + Uri.EscapeDataString(ReportEmail.SupportPhone);
    }

    public void handleOffHours()
    {
        log("support off hours");
        if (offHoursTarget is not null)
        {
            offHoursTarget();
            return;
        }
        var nav = GetComponent<NavigationComponent>() ?? GetComponentInParent<NavigationComponent>();
        if (nav is not null) PanelsService.Instance?.Process(nav.NavigationActions);
    }
}
