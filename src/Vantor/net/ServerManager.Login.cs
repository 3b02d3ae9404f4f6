using Engine;
using Vantor.Zolt;

namespace Vantor;

public partial class ServerManager
{
    public const string LoginLanguagePt = "Login_language_pt";
    public const string LoginLanguageEn = "Login_language_en";
    public const string LoginLanguageUnknown = "Login_language_unknown";

    /// <summary>Sends a design event to the calling host's analytics, if it has any; start-up sets it once for the process.</summary>
    public static Action<string> DesignEvent { get; set; } = _ => { };

    /// <summary>
    /// The credentials login: remembers the login for the token refresh (also when the server
    /// refuses it), then posts it to "LoginV2" and answers the raw reply text, or null when the
    /// request failed.
    /// </summary>
    public void DoLogin(string nickname, string password, Action<string?>? callback)
    {
        BufferLogin(nickname, password);
        var language = LanguageManager.AtualLang;
        var user = new Usuario
        {
            Apelido = nickname,
            Senha = password,
            plataforma = Plataforma.Android,
            versao = VersionController.VERSION,
            isRomano = World.MapType == MapType.ROMA,
            Language = language,
        };
        DesignEvent(language switch
        {
            SystemLanguage.Portuguese => LoginLanguagePt,
            SystemLanguage.English => LoginLanguageEn,
            _ => LoginLanguageUnknown,
        });
        PostData(ServerAPI.LoginV2, user, reply => callback?.Invoke(reply), () =>
        {
            log("login request failed");
            callback?.Invoke(null);
        }, dontFormat: true);
    }
}
