using Engine;
using Vantor;

namespace Vantor;

/// <summary>
/// The rate-us prompt: do you like the game? A yes leads to the review, a no to the support
/// form for a suggestion. Each showing counts as the last one and clears the earlier "no".
/// </summary>
public class PopupAvalieController : MyDebugableComponent
{
    [TextKey] public const string MsgFinalKey = "Popup.Avalie.MsgFinal.Android";
    public const float SuggestionDelay = 0.5f;

    public SceneObject? Question1;
    public SceneObject? Question2;
    public SceneObject? Question3;
    public SceneObject? MsgFinal;
    public TextSetLanguage? TxtMsgFinal;

    protected override void OnEnable()
    {
        Show(Question1, true);
        Show(Question2, false);
        Show(Question3, false);
        Show(MsgFinal, false);
        RateUsController.UpdateLastDateTimeScreenShowed(RateUsController.LocalNow());
        RateUsController.UserDislikedUs(false);
    }

    public void ShowQuestion2()
    {
        Show(Question1, false);
        Show(Question2, true);
    }

    public void ShowQuestion3()
    {
        Show(Question1, false);
        Show(Question3, true);
        RateUsController.UserDislikedUs(true);
    }

    public void ShowMsgFinal()
    {
        if (TxtMsgFinal.Exists())
        {
            TxtMsgFinal.Enabled = true;
            TxtMsgFinal.ApplyId(MsgFinalKey);
        }
        Show(MsgFinal, true);
        Show(Question2, false);
        Show(Question3, false);
    }

    public void ClosePopup(bool imediatamente) => PopupManager.instance.ClosePopup(imediatamente);

    /// <summary>Counts as rated at once, whatever the review then does.</summary>
    public void Avaliar()
    {
        RateUsController.UserRatedUs();
        try
        {
            if (RateUsController.instance is not { } controller) throw new InvalidOperationException("no rate-us controller");
            controller.AndroidAvaliar();
        }
        catch (Exception e)
        {
            Debug.Log("Erro ao avaliar: " + e.Message);
        }
    }

    public void Sugestao()
    {
        RateUsController.instance?.OpenSugestaoPopup(SuggestionDelay);
        ClosePopup(false);
    }

    public void AbrirLoja() => RateUsController.instance?.OpenStoreApp();

    private static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o.SetActive(on);
    }
}
