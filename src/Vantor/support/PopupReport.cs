using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// A player's report of another player, for the avatar, the nickname or another reason. The
/// web API has no route for it, so the player is told the report did not go.
/// </summary>
public class PopupReport : MyDebugableComponent
{
    public const string PopupName = "PopupReport";
    public const string Title = "REPORTAR";
    public const string Sent = "Mensagem enviada com sucesso. Obrigado por colaborar.";
    public const string NotSent = "Falha ao enviar a mensagem. Por favor, tente novamente mais tarde.";

    public int targetId;
    public Text? textName;
    public Image? imageAvatar;
    public Toggle? toggleAvatar;
    public Toggle? toggleNickname;
    public Toggle? toggleOther;
    public InputField? inputFieldDescription;

    public void Configure(int id, string name, string avatarUrl)
    {
        targetId = id;
        if (textName.Exists()) textName.Value = name ?? "";
        ServerManager.instance.GetAvatarSprite(avatarUrl, sprite =>
        {
            if (sprite is not null && imageAvatar.Exists()) imageAvatar.Sprite = sprite;
        });
    }

    public int ReportType => toggleAvatar.Exists() && toggleAvatar.IsOn ? 0 : toggleNickname.Exists() && toggleNickname.IsOn ? 1 : 2;

    public void OnClickConfirm()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        string description = inputFieldDescription.Exists() ? inputFieldDescription.Text : "";
        ServerManager.instance.SendReportPlayer(Globals.playerId, targetId, ReportType, description, answer =>
        {
            PopupManager.instance.ClosePopup(false);
            // Only an empty answer means the report went; the null of a missing route did not.
            string message = answer is "" ? Sent : NotSent;
            var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
            popup?.Configure(Title, message, () => PopupManager.instance.ClosePopup(false));
        });
    }

    public void OnClickClose()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        PopupManager.instance.ClosePopup(false);
    }
}
