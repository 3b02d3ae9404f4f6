/*
 * Puts the yes-or-no question about e-mails: Accept and Refuse each tell UsuarioFacade first, then
 * copy the answer into Globals and finish through Close, which destroys the popup's own object.
 * Close on its own records nothing, so the earlier answer stays in force.
 */
using DervinUtil;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The e-mail consent question of the main menu: accept, refuse, or close and be asked again.</summary>
public sealed class PopupReceberEmails : MyDebugableComponent
{
    public const string TemplateName = "PopupReceberEmails";

    public Button? btnAccept, btnRefuse, btnClose;

    protected override void Start()
    {
        btnAccept?.MyAddClickListener(Accept);
        btnRefuse?.MyAddClickListener(Refuse);
        btnClose?.MyAddClickListener(Close);
    }

    public void Accept()
    {
        UsuarioFacade.Instance.SetToReceiveEmails();
        Globals.AceitaReceberEmails = true;
        Close();
    }

    public void Refuse()
    {
        UsuarioFacade.Instance.SetToNotReceiveEmails();
        Globals.AceitaReceberEmails = false;
        Close();
    }

    public void Close() => SceneObject.Destroy(SceneObject);
}
