/*
 * Carries what the client tells its listeners: a type string and a dictionary of named values.
 * GameServerClient builds an event when it queues or applies something, finds the listeners
 * registered under its Type and hands them all the same instance. The constants tie both ends
 * together, since a listener must read a value under the key, and as the type, with which the
 * client stored it.
 */
using System.Diagnostics.CodeAnalysis;

namespace Multiplayer;

/// <summary>One event of the game-server client: its type and named parameters.</summary>
public sealed class GameServerEvent
{
    public GameServerEvent(string type, IReadOnlyDictionary<string, object?> parameters)
    {
        Type = type;
        // Kept by reference, not copied, so whoever passes the dictionary must leave it unchanged
        // afterwards; the client builds a new one for each event.
        Params = parameters;
    }

    public string Type { get; }
    public IReadOnlyDictionary<string, object?> Params { get; }

    /// <summary>The parameter of that name when it holds a T; reports a missing or other-typed one.</summary>
    public bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        // The type test fails on null, so a key stored with null reads as missing. Boxed values
        // match only their own type: an int is not found as a long.
        if (Params.TryGetValue(key, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Null stands for "missing" here, hence the class constraint; a bool such as Success has to go
    /// through TryGet.
    /// </summary>
    public T? Get<T>(string key) where T : class => TryGet<T>(key, out var v) ? v : null;

    /// <summary>
    /// Null needs its own case because the last one calls ToString on the value. A failed attempt
    /// prints as connection {success: False, errorMessage: "connection aborted"}.
    /// </summary>
    public override string ToString() =>
        Type + " {" + string.Join(", ", Params.Select(p => p.Key + ": " + (p.Value switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            IEnumerable<string> names => "[" + string.Join(", ", names) + "]",
            var o => o.ToString(),
        }))) + "}";
}

/// <summary>Event types and parameter keys of the game-server client.</summary>
public static class GameServerEvents
{
    public const string Connection = "connection";
    public const string ConnectionLost = "connectionLost";
    public const string ConnectionResume = "connectionResume";
    public const string ConnectionRetry = "connectionRetry";
    public const string ConnectionAttemptHttp = "connectionAttemptHttp";
    public const string SocketError = "socketError";
    public const string Login = "login";
    public const string LoginError = "loginError";
    public const string Logout = "logout";
    public const string RoomJoin = "roomJoin";
    public const string UserEnterRoom = "userEnterRoom";
    public const string UserExitRoom = "userExitRoom";
    public const string UserCountChange = "userCountChange";
    public const string RoomVariablesUpdate = "roomVariablesUpdate";
    public const string UserVariablesUpdate = "userVariablesUpdate";
    public const string PublicMessage = "publicMessage";
    public const string ExtensionResponse = "extensionResponse";
    public const string BuddyListInit = "buddyListInit";
    public const string BuddyAdd = "buddyAdd";
    public const string BuddyRemove = "buddyRemove";
    public const string BuddyBlock = "buddyBlock";
    public const string BuddyMessage = "buddyMessage";
    public const string BuddyVariablesUpdate = "buddyVariablesUpdate";
    public const string BuddyOnlineStateChange = "buddyOnlineStateChange";
    public const string BuddyError = "buddyError";
    public const string LogDebug = "LOG_DEBUG";
    public const string LogInfo = "LOG_INFO";
    public const string LogWarn = "LOG_WARN";
    public const string LogError = "LOG_ERROR";

    public static class Keys
    {
        public const string Success = "success";
        public const string Reason = "reason";
        public const string ErrorCode = "errorCode";
        public const string ErrorMessage = "errorMessage";
        public const string User = "user";
        public const string Zone = "zone";
        public const string Room = "room";
        /// <summary>
        /// Names of removed variables are listed too, so a lookup by such a name may find nothing.
        /// </summary>
        public const string ChangedVars = "changedVars";
        public const string Sender = "sender";
        public const string Message = "message";
        public const string Cmd = "cmd";
        public const string Params = "params";
        public const string Buddy = "buddy";
        public const string BuddyList = "buddyList";
    }
}
