/*
 * Gives the virtual handlers that the confirm buttons and the Enter key reach; their bodies do
 * nothing.
 */
using Vantor;

public partial class LoginPanel
{
    [StandIn("the sign-up request")]
    public virtual void OnClickSign() { }

    [StandIn("the password-recovery request")]
    public virtual void OnClickConfirm() { }

    [StandIn("the nickname step after a social login")]
    public virtual void OnClickConfirmNickname() { }
}
