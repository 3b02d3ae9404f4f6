using System.Collections.Concurrent;
using System.Globalization;

namespace Fakes.Web;

// The picture host: generated PNG pictures under the avatar, clan, icon and files bases that
// the configuration hands out; 404 for unknown names.
public sealed partial class FakeWebApi
{
    public const string AvatarsPath = "/pictures/avatars/";
    public const string ClansPath = "/pictures/clans/";
    public const string IconsPath = "/pictures/icons/";
    public const string FilesPath = "/files/";

    private static readonly string[] PicturePaths = [AvatarsPath, ClansPath, IconsPath, FilesPath];

    private readonly ConcurrentDictionary<string, byte[]> pictures = new(StringComparer.Ordinal);

    public string AvatarBase => BaseAddress + AvatarsPath[1..];
    public string ClanBase => BaseAddress + ClansPath[1..];
    public string IconsBase => BaseAddress + IconsPath[1..];
    public string FilesBase => BaseAddress + FilesPath[1..];

    private void AddDefaultPictures()
    {
        for (int i = 0; i <= 7; i++)
            pictures[AvatarsPath + "Photo" + i.ToString("00", CultureInfo.InvariantCulture) + ".jpg"] = FakePictures.Png(64, 64, (byte)(30 * i), 90, 160);
        for (int i = 0; i <= 29; i++)
            pictures[ClansPath + "Clan" + i.ToString("00", CultureInfo.InvariantCulture) + ".png"] = FakePictures.Png(32, 32, 160, (byte)(8 * i), 40);
        pictures[IconsPath + "icon1.png"] = FakePictures.Png(16, 16, 200, 200, 40);
        pictures[FilesPath + "Recompensa1.png"] = FakePictures.Png(48, 24, 40, 200, 90);
    }

    /// <summary>Serves these bytes at a path such as "/pictures/avatars/x.png".</summary>
    public void AddPicture(string path, byte[] bytes) => pictures[path] = bytes;

    public bool RemovePicture(string path) => pictures.TryRemove(path, out _);

    public byte[]? PictureAt(string path) => pictures.GetValueOrDefault(path);

    /// <summary>Pictures are served by GET under the picture bases; null for any other request.</summary>
    private (int Status, byte[]? Bytes)? ServePicture(string method, string path)
    {
        if (!method.Equals("GET", StringComparison.OrdinalIgnoreCase) || !PicturePaths.Any(p => path.StartsWith(p, StringComparison.Ordinal))) return null;
        if (pictures.TryGetValue(path, out var bytes)) return (200, bytes);
        return path.StartsWith(BadgePicturesPath, StringComparison.Ordinal) && BadgePictures.Value.TryGetValue(path, out bytes) ? (200, bytes) : (404, null);
    }
}
