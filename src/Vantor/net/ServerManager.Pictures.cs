using System.Collections;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The picture loader: a name becomes an avatar, a clan badge or another picture; pictures
/// come over https (or http to a loopback base, the test hosts) only from the configured
/// picture hosts, at most 2 MiB, PNG or JPEG, and each address is downloaded once per
/// installation into the picture cache. A picture that cannot be had answers the default
/// avatar, then <see cref="spriteTest"/>.
/// </summary>
public partial class ServerManager
{
    public enum ImageOrigin
    {
        Facebook = 0,
        Avatar = 1,
        Clan = 2,
        Others = 3,
    }

    public const string DefaultAvatarName = "Photo00.jpg";
    public const int MaxPictureBytes = 2 << 20;
    public const int EmbeddedBadgeSize = 256;

    /// <summary>A finished picture download: the address, the bytes as received and their texture.</summary>
    public sealed record PictureDownload(string Address, byte[] Bytes, Texture2D Texture);

    /// <summary>The cache index: address to file name.</summary>
    public static Dictionary<string, string> avatarsDictionary { get => avatarsDictionarySlot.Value; private set => avatarsDictionarySlot.Value = value; }
    private static readonly HostLocal<Dictionary<string, string>> avatarsDictionarySlot = new(() => new(StringComparer.Ordinal));
    private static bool pictureIndexLoaded { get => pictureIndexLoadedSlot.Value; set => pictureIndexLoadedSlot.Value = value; }
    private static readonly HostLocal<bool> pictureIndexLoadedSlot = new();

    /// <summary>The host of the social network's picture service; empty: none.</summary>
    public static string SocialPictureHost { get => SocialPictureHostSlot.Value; set => SocialPictureHostSlot.Value = value ?? ""; }
    private static readonly HostLocal<string> SocialPictureHostSlot = new(() => "");

    /// <summary>The badges the calling host's content catalogue ships; start-up sets the query once for the process.</summary>
    public static Func<IReadOnlyList<Models.EmbededContentImage>?> ShippedBadges { get; set; } = () => null;

    protected override void Start() => LoadPictureIndex();

    /// <summary>Reads the index once; a missing or damaged one starts empty and is written back at once.</summary>
    public static void LoadPictureIndex()
    {
        if (pictureIndexLoaded) return;
        pictureIndexLoaded = true;
        avatarsDictionary = PictureCache.Load(out var problem);
        if (problem is not null) DebugablePrimitive.error("picture index: " + problem, nameof(LoadPictureIndex));
        SavePictureIndex();
    }

    private static void SavePictureIndex()
    {
        try { PictureCache.Save(avatarsDictionary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugablePrimitive.error("could not write the picture index: " + e.Message, nameof(SavePictureIndex));
        }
    }

    /// <summary>The picture for a name; the callback runs once.</summary>
    public void GetAvatarSprite(string spriteName, Action<Sprite?> callback)
    {
        try
        {
            spriteName ??= "";
            // The older clans' shields ship with the game.
            if (ClanShields.Find(spriteName) is { } shield)
            {
                callback(shield);
                return;
            }
            string avatarBase = Globals.gameAvatarURL ?? "";
            ImageOrigin kind;
            string address;
            string social = SocialPictureHost;
            if (social.Length > 0 && spriteName.Contains(social, StringComparison.Ordinal))
            {
                kind = ImageOrigin.Facebook;
                address = spriteName;
            }
            else if (spriteName.Contains(avatarBase, StringComparison.Ordinal))
            {
                kind = ImageOrigin.Avatar;
                address = spriteName;
            }
            else if (spriteName.Contains("Photo", StringComparison.Ordinal))
            {
                kind = ImageOrigin.Avatar;
                address = avatarBase + spriteName;
            }
            else if (spriteName.Contains("Clan", StringComparison.Ordinal))
            {
                if (EmbeddedBadge(spriteName) is { } badge)
                {
                    callback(badge);
                    return;
                }
                kind = ImageOrigin.Clan;
                address = (Globals.gameClanURL ?? "") + spriteName + ".png";
            }
            else
            {
                kind = ImageOrigin.Others;
                address = spriteName;
            }

            GetPicture(kind, address, picture =>
            {
                if (picture is not null)
                {
                    callback(picture);
                    return;
                }
                GetPicture(ImageOrigin.Avatar, (Globals.gameAvatarURL ?? "") + DefaultAvatarName, fallback => callback(fallback ?? spriteTest));
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error("picture of " + spriteName + ": " + e.Message);
            callback(spriteTest);
        }
    }

    // A badge shipped with the content catalogue, cut to its first 256 by 256 pixels.
    private static Sprite? EmbeddedBadge(string name)
    {
        var images = ShippedBadges();
        if (images is null) return null;
        foreach (var item in images)
        {
            if (item.Image is not { } texture || !string.Equals(item.AppIdentifier, name, StringComparison.Ordinal)) continue;
            return Sprite.Create(texture, new Rect(0, 0, Math.Min(EmbeddedBadgeSize, texture.Width), Math.Min(EmbeddedBadgeSize, texture.Height)), name: name);
        }
        return null;
    }

    /// <summary>A picture through the cache; null when it cannot be had.</summary>
    public void GetPicture(ImageOrigin avatarType, string avatarName, Action<Sprite?> callback)
    {
        LoadPictureIndex();
        string address = avatarName ?? "";
        if (avatarsDictionary.ContainsKey(address))
        {
            callback(ReadCached(address));
            return;
        }
        StartRoutine(_GetPictureFromUrl(address, download =>
        {
            string name = AdjustPictureName(download.Address);
            try
            {
                if (!PictureCache.Write(name, download.Bytes)) error("no cache file for " + download.Address);
                else
                {
                    // Two downloads of one address write one file; the index holds it once.
                    avatarsDictionary[download.Address] = name;
                    SavePictureIndex();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error("could not cache a picture: " + e.Message);
            }
            callback(Sprite.Create(download.Texture, name: name));
        }, () => callback(null)));
    }

    private Sprite? ReadCached(string address)
    {
        string name = AdjustPictureName(address);
        if (!PictureCache.IsHashName(name))
        {
            avatarsDictionary.Remove(address);
            return null;
        }
        // A cached file that is gone answers nothing; its entry stays.
        if (PictureCache.Read(name) is not { } bytes) return null;
        var texture = PictureDecoder.Decode(bytes, name, out var problem);
        if (texture is null)
        {
            error("cached picture unreadable: " + problem);
            return null;
        }
        return Sprite.Create(texture, name: name);
    }

    /// <summary>Downloads a picture; the callback gets the finished download, nothing on failure.</summary>
    public void GetPictureFromUrl(string url, Action<PictureDownload> callback) => StartRoutine(_GetPictureFromUrl(url, callback, null));

    /// <summary>The same download, with a call when it fails.</summary>
    public void GetPictureFromUrl(string url, Action<PictureDownload> callback, Action onFailure) => StartRoutine(_GetPictureFromUrl(url, callback, onFailure));

    /// <summary>The cache file name of an address: the hash of the full address.</summary>
    public static string AdjustPictureName(string url) => PictureCache.FileNameOf(url ?? "");

    /// <summary>
    /// An address the loader may fetch: https on the host of a configured picture base (the
    /// avatar, clan, files and icon bases and the social-picture host), or http when that base is
    /// itself http on loopback.
    /// </summary>
    public static bool IsAllowedPictureAddress(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http")) return false;
        foreach (var configured in new[] { Globals.gameAvatarURL, Globals.gameClanURL, Globals.FILES_URL, Globals.gameIconsURL })
        {
            if (!Uri.TryCreate(configured, UriKind.Absolute, out var b)) continue;
            if (!string.Equals(b.Host, uri.Host, StringComparison.OrdinalIgnoreCase)) continue;
            if (uri.Scheme == Uri.UriSchemeHttps) return true;
            if (b.Scheme == Uri.UriSchemeHttp && b.IsLoopback && uri.IsLoopback && b.Port == uri.Port) return true;
        }
        string social = SocialPictureHost;
        return social.Length > 0 && uri.Scheme == Uri.UriSchemeHttps && string.Equals(uri.Host, social, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The download routine: one request, no second try over plain http. A refused address, a
    /// failed request, a reply over 2 MiB or one that is no PNG or JPEG runs <paramref name="failed"/>.
    /// </summary>
    public IEnumerator _GetPictureFromUrl(string url, Action<PictureDownload>? callback, Action? failed = null)
    {
        url ??= "";
        string address = url.Contains("http", StringComparison.Ordinal) ? url : (Globals.gameAvatarURL ?? "") + url;
        if (!IsAllowedPictureAddress(address))
        {
            log("picture address not allowed: " + address);
            failed?.Invoke();
            yield break;
        }
        using var release = new CancellationTokenSource();
        var send = WebHttp.Client.SendAsync(new WebHttpRequest("GET", address) { MaxBytes = MaxPictureBytes, Timeout = RequestTimeout, AllowHop = IsAllowedPictureAddress }, release.Token);
        try
        {
            yield return send;
        }
        finally
        {
            release.Cancel();
        }
        var reply = send.Result;
        if (!reply.Succeeded)
        {
            log("picture " + address + " failed: " + reply.Error);
            failed?.Invoke();
            yield break;
        }
        var texture = PictureDecoder.Decode(reply.Bytes, AdjustPictureName(address), out var problem);
        if (texture is null)
        {
            log("picture " + address + ": " + problem);
            failed?.Invoke();
            yield break;
        }
        callback?.Invoke(new PictureDownload(address, reply.Bytes, texture));
    }

    /// <summary>The same routine; nothing calls it.</summary>
    public IEnumerator _GetPictureFromUrlThrottling(string url, Action<PictureDownload>? callback) => _GetPictureFromUrl(url, callback);
}
