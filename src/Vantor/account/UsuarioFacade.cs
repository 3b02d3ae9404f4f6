using System.Globalization;
using Vantor;

namespace DervinUtil;

/// <summary>
/// The account requests that need no reply: the e-mail consent and the acknowledgement of a
/// personal warning. Each is sent and forgotten; a failure is only logged.
/// </summary>
public sealed class UsuarioFacade : SimpleSingleton<UsuarioFacade>
{
    public static UsuarioFacade Instance => SINGLETON;

    /// <summary>Tells the server the warning was read and drops it from the login data at once.</summary>
    public void MarkWarningRead(int warningId)
    {
        Send(ServerAPI.UserV2_SetWarningAsRead, warningId);
        if (Globals.LoginData?.PersonalWarnings is { } warnings)
        {
            int at = warnings.FindIndex(w => w.Id == warningId);
            if (at >= 0) warnings.RemoveAt(at);
        }
    }

    public void SetToReceiveEmails() => Send(ServerAPI.UserV2_AceitarReceberEmails, null);

    public void SetToNotReceiveEmails() => Send(ServerAPI.UserV2_RecusarReceberEmails, null);

    private void Send(ServerAPI route, object? body)
    {
        string name = route.ToString();
        ServerManager.instance.PatchData(route, body, (string _) => { }, () =>
            error(name + " failed" + (body is int id ? " for " + id.ToString(CultureInfo.InvariantCulture) : "")));
    }
}
