using System.Globalization;
using Engine;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The wrappers of the accounts, profiles and the player's own data. Each builds its body,
/// posts it to a fixed controller and hands the reply text (or null on failure) to its
/// callback unread. None renews the token: a refused token is a failure.
/// </summary>
public partial class ServerManager
{
    public const string ProfilePopupClassic = "PopupNewProfileClassic";
    public const string ProfilePopupRoma = "PopupNewProfileRoma";
    public const string ProfilePopupDefault = "PopupNewProfile";

    /// <summary>The "Romano" controller on every map but the classic one.</summary>
    private static string ByMap(string classic, string roman) => World.MapType == MapType.CLASSIC ? classic : roman;

    private void Post(string controller, object? body, Action<string?>? callback) =>
        StartRoutine(CallWebAPI(controller, BodyOf(body), callback, "POST"));

    private void Get(string controller, Action<string?>? callback, bool dontFormat = false) =>
        StartRoutine(CallWebAPI(controller, "", callback, "GET", dontFormat));

    /// <summary>A controller with one query pair, the value escaped.</summary>
    private static string WithQuery(string controller, string key, long value) =>
        controller + "?" + ServerAPIRouter.Query([new(key, value.ToString(CultureInfo.InvariantCulture))]);

    public void DoLoginToken(string sToken, Action<string?>? callback) =>
        Post("token", new Usuario.UsuarioToken { AccessToken = sToken, Plataforma = Plataforma.WEB, Versao = VersionController.VERSION }, callback);

    public void DoLoginFB(string fbToken, Action<string?>? callback) =>
        Post("loginfb", new Usuario { FBAccessToken = fbToken, plataforma = Plataforma.WEB, versao = VersionController.VERSION }, callback);

    public void DoCadastro(string apelido, string email, string senha, Action<string?>? callback) =>
        Post("cadastro", new Usuario { Apelido = apelido, Email = email, Senha = senha, PlataformaNova = Plataforma.Android }, callback);

    public void DoCadastroFB(string apelido, string fbToken, Action<string?>? callback) =>
        Post("cadastrofb", new Usuario { Apelido = apelido, FBAccessToken = fbToken }, callback);

    public void DoResetPassword(string email, Action<string?>? callback) =>
        Post("alterarsenha", new Usuario { Email = email }, callback);

    public void DeleteUser(Action<string?>? callback) => Post(Constants.GetEndpoints().DeleteUser, null, callback);

    public void GetUserData(int idUsuario, Action<string?>? callback) =>
        Post(ByMap("userdata", "userdataRomano"), new Usuario.UserData { Id = idUsuario }, callback);

    public void GetPostGameData(Action<string?>? callback) => Post("postdata", new Usuario.UserData(), callback);

    public void ChangeAvatar(int playerId, int avatarId, string avatarUrl, Action<string?>? callback) =>
        Post("userchangeavatar", new Usuario { Avatar = avatarUrl, IdUsuario = playerId, IdAvatar = avatarId }, callback);

    public void ChangeUserAvatar(int idUsuario, int idAvatar, Action<string?>? callback) =>
        Post("changeuseravatar", new Usuario.UserData { Id = idUsuario, IdAvatar = idAvatar }, callback);

    /// <summary>Uploads a picture: the body is the bytes as a JSON string of their Base64 text.</summary>
    public void SendImageToServer(byte[] image, Action<string?>? callback) =>
        Post("Picture", WebJson.Serialize(image ?? []), callback);

    public void GetFriendDetails(int idVantorGames, Action<string?>? callback) =>
        Post(ByMap("UserDetails", "UserDetailsRomano"), new GetFriendDetailsParams { id = idVantorGames }, callback);

    /// <summary>The profile popup's template by the current map.</summary>
    public static string ProfilePopupTemplate() => World.MapType switch
    {
        MapType.CLASSIC or MapType.NONE => ProfilePopupClassic,
        MapType.ROMA => ProfilePopupRoma,
        _ => ProfilePopupDefault,
    };

    public void GetUserProfileInfo(int idVantorGames, Action<string?>? callback) =>
        Post(ByMap("UserDetailsInfo", "UserDetailsInfoRomano"), new GetFriendDetailsParams { id = idVantorGames }, callback);

    public void GetUserProfileMatches(int idVantorGames, Action<string?>? callback) =>
        Post(ByMap("UserDetailsPartidas", "UserDetailsPartidasRomano"), new GetFriendDetailsParams { id = idVantorGames }, callback);

    public void GetUserProfileAchievements(int idUsuario, Action<string?>? callback) =>
        Post("UserDetailsConquistas", new GetFriendDetailsParams { id = idUsuario }, callback);

    public void GetUserProfileRomanAchievements(int idUsuario, Action<string?>? callback) =>
        Post("UserDetailsConquistasRomano", new GetFriendDetailsParams { id = idUsuario }, callback);

    public void SetUserProfileInfo(Usuario.UserChangePerfilData data, Action<string?>? callback) => Post("PerfilUsuario", data, callback);

    public void GetPlayerEndereco(Action<string?>? callback) => Get("UserEndereco", callback);

    public void UpdatePlayerEndereco(Action<string?>? callback, Usuario.UserEndereco endereco) => Post("UserEndereco", endereco, callback);

    /// <summary>Asks for the inventory texts; the callback gets the reply text, or null when the request failed.</summary>
    public virtual void GetInventory(int version, Action<string?> callback) => Post(WithQuery("Inventory", "version", version), null, callback);

    public void GetUnseenAchievements(Action<string?>? callback) => Post("Achievement", WebJson.Serialize(Globals.playerId), callback);

    public void GetUnseenRomanAchievements(Action<string?>? callback) => Post("AchievementRomano", WebJson.Serialize(Globals.playerId), callback);

    public void SendRating(List<RatingModel> ratings, Action<string?>? callback) =>
        Post(ByMap(Constants.GetEndpoints().AddRating, Constants.GetEndpoints().AddRatingRomano), WebJson.Serialize(ratings ?? []), callback);

    public void PlayerRewardByAd(int id, Action<string?>? callback) =>
        Post(Constants.GetEndpoints().EarnReward, id.ToString(CultureInfo.InvariantCulture), callback);

    /// <summary>
    /// The web API has no route for player reports: nothing is sent and the answer is null at
    /// once, so the report popup tells the player the report did not go.
    /// </summary>
    public void SendReportPlayer(int senderId, int targetId, int reportType, string message, Action<string?>? callback)
    {
        log("player report " + reportType.ToString(CultureInfo.InvariantCulture) + " not sent: no route for it");
        callback?.Invoke(null);
    }
}
