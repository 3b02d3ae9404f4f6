using System.Text.Json;

namespace Vantor;

/// <summary>
/// The operations keyed by a route value. The untyped ones answer the reply text through
/// <see cref="CallWebAPI"/>; the typed ones go through the refreshing handlers, which on a
/// refused token log in again with the remembered login and repeat the request once per
/// refusal. Every operation starts its request at once.
/// </summary>
public partial class ServerManager
{
    public const int maxTokenRefreshes = 10;

    /// <summary>The password of the last login through this client, enciphered, in memory only.</summary>
    private readonly EncryptedString passwordBuffer = new();
    private string nicknameBuffer = "";
    private int countTokenRefreshes;

    /// <summary>Refused tokens seen by the refreshing handlers since the last refreshed success.</summary>
    public int CountTokenRefreshes => countTokenRefreshes;

    /// <summary>A login is remembered for the token refresh.</summary>
    public bool HasRememberedLogin => nicknameBuffer.Length > 0;

    /// <summary>Remembers a login for the token refresh.</summary>
    public void BufferLogin(string nickname, string password)
    {
        nicknameBuffer = nickname ?? "";
        passwordBuffer.Set(password);
    }

    /// <summary>Forgets the remembered login (logout).</summary>
    public void ClearRememberedLogin()
    {
        nicknameBuffer = "";
        passwordBuffer.Clear();
    }

    public void ResetTokenRefreshCount() => countTokenRefreshes = 0;

    /// <summary>The body of an object: empty for null, a text as it is, otherwise its JSON.</summary>
    public static string BodyOf(object? obj) => obj switch
    {
        null => "",
        string s => s,
        _ => WebJson.Serialize(obj),
    };

    // ---- Through the plain routine: a refused token is an ordinary failure ----

    public void PostData(ServerAPI action, object? objToSend, Action<string>? callbackSuccess, Action? callbackError, bool dontFormat = false) =>
        Send(ServerAPIRouter.GetRoute(action), BodyOf(objToSend), "POST", dontFormat, callbackSuccess, callbackError);

    public void PutData(ServerAPI action, string dataToSend, Action<string>? callbackSuccess, Action? callbackError) =>
        Send(ServerAPIRouter.GetRoute(action), dataToSend ?? "", "PUT", false, callbackSuccess, callbackError);

    /// <summary>A GET with a query; no "?" when there are no entries. Without an error action a failure is only logged.</summary>
    public void GetData(ServerAPI action, IReadOnlyDictionary<string, string>? args, Action<string>? callbackSuccess, Action? callbackError = null)
    {
        string route = ServerAPIRouter.GetRoute(action);
        if (args is { Count: > 0 }) route += "?" + ServerAPIRouter.Query(args);
        Send(route, "", "GET", false, callbackSuccess, callbackError);
    }

    public void GetData(ServerAPI action, Action<string>? callbackSuccess, Action? callbackError) =>
        Send(ServerAPIRouter.GetRoute(action), "", "GET", false, callbackSuccess, callbackError);

    public void GetData(ServerAPI action, object? objToSend, Action? callbackSuccess, Action? callbackError) =>
        Send(ServerAPIRouter.GetRoute(action), objToSend is null ? "" : WebJson.Serialize(objToSend), "GET", false,
            callbackSuccess is null ? null : _ => callbackSuccess(), callbackError);

    private void Send(string route, string body, string method, bool dontFormat, Action<string>? callbackSuccess, Action? callbackError) =>
        StartRoutine(CallWebAPI(route, body, reply =>
        {
            if (reply is not null) callbackSuccess?.Invoke(reply);
            else if (callbackError is not null) callbackError();
            else log(method + " " + route + " failed");
        }, method, dontFormat));

    // ---- Through the refreshing handlers ----

    /// <summary>A PATCH whose outcome is only logged.</summary>
    public void PatchData(ServerAPI action, object? obj) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), obj, null, null, "PATCH", true);

    public void PatchData(ServerAPI action) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), null, null, null, "PATCH", true);

    public void PatchData(ServerAPI action, object? obj, Action<string>? callbackSuccess, Action? callbackError) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), obj, callbackSuccess, callbackError, "PATCH", true);

    public void PatchData<T>(ServerAPI action, object? obj, Action<T>? callbackSuccess, Action? callbackError) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), obj, callbackSuccess, callbackError, "PATCH", true);

    public void PostData<T>(ServerAPI action, object? objToSend, Action<T>? callbackSuccess, Action? callbackError, bool dontFormat = false) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), objToSend, callbackSuccess, callbackError, "POST", dontFormat);

    public void GetData<T>(ServerAPI action, Action<T>? callbackSuccess, Action? callbackError, bool dontFormat = false) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), null, callbackSuccess, callbackError, "GET", dontFormat);

    /// <summary>A GET with a query; the "?" is written also for no entries.</summary>
    public void GetData<T>(ServerAPI action, IReadOnlyDictionary<string, string>? keyValue, Action<T>? callbackSuccess, Action? callbackError, bool dontFormat = false) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action, keyValue), null, callbackSuccess, callbackError, "GET", dontFormat);

    public void GetDataV2<T>(ServerAPI action, Action<T>? callbackSuccess, Action? callbackError) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action), null, callbackSuccess, callbackError, "GET", true);

    public void GetDataV2<T>(ServerAPI action, IReadOnlyDictionary<string, string>? keyValue, Action<T>? callbackSuccess, Action? callbackError) =>
        CallWebAPIHandler(ServerAPIRouter.GetRoute(action, keyValue), null, callbackSuccess, callbackError, "GET", true);

    /// <summary>The refreshing handler without a result.</summary>
    public void CallWebAPIHandler(string action, object? objToSend, Action? callbackSuccess, Action? callbackError, string HTTPMethod, bool dontFormat = false) =>
        Handle(action, objToSend, HTTPMethod, dontFormat, _ =>
        {
            callbackSuccess?.Invoke();
            return true;
        }, callbackError, refreshed: false);

    /// <summary>
    /// The refreshing handler: the payload as text when T is text, otherwise read as JSON of T;
    /// a reply that is not a T is a failure.
    /// </summary>
    public void CallWebAPIHandler<T>(string action, object? objToSend, Action<T>? callbackSuccess, Action? callbackError, string HTTPMethod, bool dontFormat = false) =>
        Handle(action, objToSend, HTTPMethod, dontFormat, payload =>
        {
            if (typeof(T) == typeof(string))
            {
                callbackSuccess?.Invoke((T)(object)payload);
                return true;
            }
            T? value;
            try { value = WebJson.Deserialize<T>(payload); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
            {
                error(HTTPMethod + " " + action + ": unreadable reply: " + e.Message);
                return false;
            }
            if (value is null)
            {
                error(HTTPMethod + " " + action + ": the reply is null");
                return false;
            }
            callbackSuccess?.Invoke(value);
            return true;
        }, callbackError, refreshed: false);

    // read answers whether the payload was usable; a false ends in the error action.
    private void Handle(string action, object? objToSend, string method, bool dontFormat, Func<string, bool> read, Action? callbackError, bool refreshed)
    {
        StartRoutine(CallWebAPIV2(action, BodyOf(objToSend), answer =>
        {
            switch (answer.ErrorType)
            {
                case CallWebApiPayloadError.NONE:
                    // A renewed token that works starts the count of refusals again.
                    if (refreshed) countTokenRefreshes = 0;
                    if (!read(answer.Payload)) callbackError?.Invoke();
                    break;
                case CallWebApiPayloadError.FORBIDDEN_403:
                    countTokenRefreshes++;
                    if (countTokenRefreshes < maxTokenRefreshes)
                    {
                        log("token refused on " + action + ", logging in again (" + countTokenRefreshes + ")");
                        refreshToken(() => Handle(action, objToSend, method, dontFormat, read, callbackError, refreshed: true), callbackError);
                    }
                    else
                    {
                        error("token refused on " + action + " " + countTokenRefreshes + " times, no more renewals");
                        callbackError?.Invoke();
                    }
                    break;
                default:
                    log(method + " " + action + ": " + answer.ToErrorString());
                    callbackError?.Invoke();
                    break;
            }
        }, method, dontFormat));
    }

    /// <summary>
    /// Logs in again with the remembered login and stores the new token, then runs
    /// <paramref name="afterRefresh"/>. No remembered login, a failed login or a reply without a
    /// player's token runs <paramref name="onFailure"/> instead.
    /// </summary>
    public void refreshToken(Action afterRefresh, Action? onFailure = null)
    {
        string? password = RememberedPassword();
        if (nicknameBuffer.Length == 0 || password is null)
        {
            error("no login to renew the token with");
            onFailure?.Invoke();
            return;
        }
        DoLogin(nicknameBuffer, password, reply =>
        {
            var login = reply is null ? null : WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out _);
            string? token = login?.Jogador?.Token;
            if (string.IsNullOrEmpty(token))
            {
                error("the token renewal failed");
                onFailure?.Invoke();
                return;
            }
            Globals.playerToken = token;
            afterRefresh();
        });
    }

    private string? RememberedPassword()
    {
        try { return passwordBuffer.Get(); }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
