using System.Diagnostics;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.net.Pictures;

/// <summary>
/// A test's own fake web API with its picture host, and a headless host over its own folders
/// whose configuration names the fake's picture bases. The host can be restarted on the same
/// folders. The clock stands still while a request travels, under a real-time ceiling.
/// </summary>
public abstract class PictureRig : IDisposable
{
    protected readonly FakeWebApi web = FakeWebApi.Start();
    protected readonly string root = GameHost.NewFolder();
    private readonly CountingHttp http = new(new WebHttp());
    private readonly List<Exception> errors = new();
    protected EngineHost host = null!;

    protected PictureRig() => StartHost();

    protected void StartHost()
    {
        host = new GameHost(root).Host;
        host.UnhandledError += (e, _) => errors.Add(e);
        WebHttp.Client = http;
        Globals.gameAvatarURL = web.AvatarBase;
        Globals.gameClanURL = web.ClanBase;
        Globals.gameIconsURL = web.IconsBase;
        Globals.FILES_URL = web.FilesBase;
        host.StepFrames(1);
    }

    /// <summary>The host stops and a new one starts on the same folders, as a new run of the game.</summary>
    protected void Restart()
    {
        host.Dispose();
        StartHost();
    }

    protected static ServerManager Rest => ServerManager.instance;

    protected string CacheFolder => Path.Combine(host.Folders.PersistentDataPath, PictureCache.FolderName);

    /// <summary>Every file under the test's folders.</summary>
    protected string[] AllFiles() => Directory.Exists(root) ? Directory.GetFiles(root, "*", SearchOption.AllDirectories) : [];

    /// <summary>The picture files of the cache (the index left out).</summary>
    protected string[] CachedPictures() => Directory.Exists(CacheFolder)
        ? Directory.GetFiles(CacheFolder).Where(f => Path.GetFileName(f) != PictureCache.IndexName).Select(f => Path.GetFileName(f)).ToArray()
        : [];

    protected void OnLoop(Action action)
    {
        bool ran = false;
        host.SyncContext.Post(_ =>
        {
            action();
            ran = true;
        }, null);
        host.Step(0f);
        Assert.True(ran);
    }

    protected void Drive(Func<bool> done, double ceilingSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < ceilingSeconds, "timed out waiting on the picture host");
            bool busy = http.Busy;
            if (busy) Thread.Yield();
            host.Step(busy ? 0f : 1f / 60f);
        }
    }

    protected void Settle(int frames = 10) => Drive(() => !http.Busy && frames-- <= 0);

    /// <summary>The picture of a name, after exactly one answer; whether it came inside the call.</summary>
    protected (Sprite? Picture, bool Inside) Load(string name)
    {
        int answers = 0;
        bool inside = false;
        Sprite? picture = null;
        OnLoop(() =>
        {
            Rest.GetAvatarSprite(name, p => { picture = p; answers++; });
            inside = answers > 0;
        });
        Drive(() => answers > 0);
        Settle();
        Assert.Equal(1, answers);
        return (picture, inside);
    }

    protected int Fetches(string path) => web.Requests.Count(r => r.Path == path);

    /// <summary>The colour of a pixel as bytes.</summary>
    protected static (byte R, byte G, byte B) Pixel(Sprite s, int x, int y)
    {
        var data = s.Texture!.RawData;
        int i = (y * s.Texture.Width + x) * 4;
        return (data[i], data[i + 1], data[i + 2]);
    }

    public virtual void Dispose()
    {
        host.Dispose();
        web.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        GC.SuppressFinalize(this);
        Assert.Empty(errors);
    }
}
