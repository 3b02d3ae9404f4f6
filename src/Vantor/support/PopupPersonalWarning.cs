using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// A personal warning of the login reply, one at a time; accepting marks it read on the
/// server and closes the popup.
/// </summary>
public class PopupPersonalWarning : MyDebugableComponent
{
    public const string PopupName = "PopupPersonalWarning";
    public const string NoWarning = "Error";

    public Text? message;
    private Usuario.PersonalWarning? shown;

    protected override void Start()
    {
        shown = Globals.LoginData?.PersonalWarnings is { Count: > 0 } list ? list[0] : null;
        if (shown is not null) log("Warning found");
        else log("No warning found");
        if (message.Exists()) message.Value = shown?.Message ?? NoWarning;
    }

    public void Close()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (shown is not null) UsuarioFacade.Instance.MarkWarningRead(shown.Id);
        SceneObject.Destroy(SceneObject);
    }
}
