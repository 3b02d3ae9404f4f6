using System.Text.Json;
using Engine;
using Vantor;

namespace DervinUtil;

/// <summary>A routed POST that may answer from memory.</summary>
public interface IServerManagerProxy
{
    void CallPostApi<T>(ServerAPI api, object? _obj, Action<T?> callback, Action? errorCallback);
    void CallPostApi(ServerAPI api, object? _obj, Action<string> callback, Action? errorCallback);
}

/// <summary>
/// A caching front before the routed POST: a call whose route and body text equal those of
/// an earlier answered call is answered at once from memory. Entries are only appended;
/// a failure caches nothing. Main loop only.
/// </summary>
public class ServerManagerProxy : DebugablePrimitive, IServerManagerProxy
{
    public sealed class CachedData
    {
        public ServerAPI Api;
        public string DataSent = "";
        public string Response = "";
        /// <summary>The reply read as the requested type; null for an entry of the text form.</summary>
        public object? Object;
    }

    private readonly List<CachedData> cache = new();

    /// <summary>The entries in the order they were made.</summary>
    public IReadOnlyList<CachedData> Cache => cache;

    private static ServerManager Rest => ServerManager.instance;

    public void CallPostApi(ServerAPI api, object? _obj, Action<string> callback, Action? errorCallback) =>
        CallPostApi(api, ServerManager.BodyOf(_obj), callback, errorCallback);

    /// <summary>The text form: the reply text.</summary>
    public void CallPostApi(ServerAPI api, string data, Action<string> callback, Action? errorCallback)
    {
        data ??= "";
        if (checkForCache(api, data) is { } hit)
        {
            callback?.Invoke(hit.Response);
            return;
        }
        Rest.PostData(api, data, reply =>
        {
            cache.Add(new CachedData { Api = api, DataSent = data, Response = reply });
            callback?.Invoke(reply);
        }, errorCallback);
    }

    public void CallPostApi<T>(ServerAPI api, object? _obj, Action<T?> callback, Action? errorCallback) =>
        CallGetApi(api, ServerManager.BodyOf(_obj), callback, errorCallback);

    /// <summary>The typed form, a POST despite its name: the reply read as a T.</summary>
    public void CallGetApi<T>(ServerAPI api, string data, Action<T?> callback, Action? errorCallback)
    {
        data ??= "";
        if (checkForCache(api, data) is { } hit)
        {
            callback?.Invoke(hit.Object is T value ? value : default);
            return;
        }
        Rest.PostData(api, data, reply =>
        {
            T? value;
            try { value = WebJson.Deserialize<T>(reply); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
            {
                // An unreadable reply answers neither callback and caches nothing.
                error(api + ": unreadable reply: " + e.Message);
                return;
            }
            cache.Add(new CachedData { Api = api, DataSent = data, Response = reply, Object = value });
            callback?.Invoke(value);
        }, errorCallback);
    }

    private CachedData? checkForCache(ServerAPI api, string data)
    {
        foreach (var entry in cache)
            if (entry.Api == api && string.Equals(entry.DataSent, data, StringComparison.Ordinal)) return entry;
        return null;
    }
}

/// <summary>The scene holder of a proxy: its cache lives exactly as long as this component.</summary>
public class ServerManagerProxySO : MyDebugableComponent, IServerManagerProxy
{
    public ServerManagerProxy proxy = new();

    public void CallPostApi<T>(ServerAPI api, object? _obj, Action<T?> callback, Action? errorCallback) =>
        proxy.CallPostApi(api, _obj, callback, errorCallback);

    public void CallPostApi(ServerAPI api, object? _obj, Action<string> callback, Action? errorCallback) =>
        proxy.CallPostApi(api, _obj, callback, errorCallback);
}
