/*
 * Tests a picture cache kept in static state, first against a fake files host and then against a
 * file written by hand. In the first class, Get starts the cache's routines on the game loop and
 * drives it until they have ended, so a test can compare the callbacks, the requests the fake
 * logged and the cache's own fields. A download sets the changed flag, and a save that succeeds
 * clears it. The second class skips the web: it writes the file, calls Load and looks at what
 * reached keyToSprite.
 */
using System.Text.Json;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Quarnel;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.compete.Tournament;

/// <summary>The reward picture cache against the fake's files host: downloads, callbacks, the file and its failures.</summary>
public sealed class TournamentPictureCacheTests : RestTest, IClassFixture<RestWebFixture>
{
    /// <summary>
    /// The address is static, and one test below empties it. xUnit builds a new instance for each
    /// case, so each starts from the fake's address again.
    /// </summary>
    public TournamentPictureCacheTests(RestWebFixture fixture) : base(fixture) => Globals.FILES_URL = web.FilesBase;

    /// <summary>
    /// The file is named after the storage key itself, torneioURL, the same name the second class
    /// writes by hand.
    /// </summary>
    private string FilePath => game.DataPath(nameof(StorageKeys.torneioURL));

    /// <summary>
    /// Counts by exact path and includes requests the host answered with a failure, which the
    /// missing-key test relies on.
    /// </summary>
    private int Downloads(string key) => web.Requests.Count(r => r.Path == FakeWebApi.TournamentPicturesPath + key);

    // Runs the cache's request for a key to its end; the callbacks it made.
    private List<Texture2D> Get(string key, int requests = 1)
    {
        var got = new List<Texture2D>();
        // Counts routines that ended, not callbacks. A key that gives no callback still ends the
        // wait in Drive.
        int ended = 0;
        OnLoop(() =>
        {
            // The routines start in one loop action, so with two requests the second begins before
            // the first has had a frame to finish its download.
            for (int i = 0; i < requests; i++)
                Rest.StartRoutine(Run(TorneioSpriteUtil.GetTexture(key, got.Add), () => ended++));
        });
        Drive(() => ended == requests);
        return got;
    }

    private static System.Collections.IEnumerator Run(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    [Fact]
    public void A_new_key_downloads_once_calls_back_once_and_the_next_save_alone_writes()
    {
        var got = Get("trofeu.png");
        Assert.Single(got);
        Assert.Equal(1, Downloads("trofeu.png"));
        Assert.True(TorneioSpriteUtil.changed);
        // In memory now: at once, no download.
        Assert.Same(got[0], Get("trofeu.png").Single());
        Assert.Equal(1, Downloads("trofeu.png"));

        TorneioSpriteUtil.SaveToFile();
        Assert.False(TorneioSpriteUtil.changed);
        var written = File.GetLastWriteTimeUtc(FilePath);
        // Moves the file's time back five minutes, so a rewrite would show even if both saves fell
        // within one step of the file system's clock.
        File.SetLastWriteTimeUtc(FilePath, written.AddMinutes(-5));
        TorneioSpriteUtil.SaveToFile();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void The_file_holds_one_entry_a_picture_with_its_size_and_png_bytes()
    {
        Get("energia.png");
        TorneioSpriteUtil.SaveToFile();
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var entry = Assert.Single(doc.RootElement.EnumerateArray());
        // Comparing the names as a sequence fixes their order in the file as well as their
        // spelling.
        Assert.Equal(["Id", "Texture"], entry.EnumerateObject().Select(p => p.Name));
        Assert.Equal("energia.png", entry.GetProperty("Id").GetString());
        var texture = entry.GetProperty("Texture");
        Assert.Equal(["Width", "Height", "Bytes"], texture.EnumerateObject().Select(p => p.Name));
        Assert.Equal(96, texture.GetProperty("Width").GetInt32());
        byte[] png = Convert.FromBase64String(texture.GetProperty("Bytes").GetString()!);
        Assert.True(PictureDecoder.IsPng(png));
        Assert.DoesNotContain('\n', File.ReadAllText(FilePath));
    }

    [Fact]
    public void Two_requests_for_one_missing_key_both_download_and_both_get_the_first_picture()
    {
        // Whichever routine ends second hands out the picture already stored, so both callbacks
        // and the dictionary share one instance.
        var got = Get("moldura.png", requests: 2);
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Same(TorneioSpriteUtil.keyToSprite["moldura.png"], got[0]);
    }

    [Theory]
    [InlineData("../avatars/Photo01.jpg")]
    [InlineData("a/b.png")]
    [InlineData("..")]
    [InlineData("x\\y.png")]
    public void A_crafted_key_is_never_fetched(string key)
    {
        Assert.Empty(Get(key));
        // Looks for both folders: the one pictures come from, and the one the first key would
        // climb into.
        Assert.DoesNotContain(web.Requests, r => r.Path.Contains("Torneio", StringComparison.Ordinal) || r.Path.Contains("avatars", StringComparison.Ordinal));
        Assert.Null(TorneioSpriteUtil.AddressOf(key));
    }

    [Fact]
    public void A_key_is_one_escaped_path_segment_on_the_files_host()
    {
        // Unescaped, the question mark would start a query and cut the file name short.
        Assert.Equal(web.FilesBase + "Files/Torneio/a%20b%3F.png", TorneioSpriteUtil.AddressOf("a b?.png"));
        Globals.FILES_URL = "";
        Assert.Null(TorneioSpriteUtil.AddressOf("a.png"));
    }

    [Fact]
    public void A_key_the_host_lacks_gives_no_callback_and_is_asked_again_next_time()
    {
        Assert.Empty(Get("missing.png"));
        Assert.Empty(Get("missing.png"));
        // A failure is not remembered, so two calls give two requests, and changed stays false
        // because nothing was stored.
        Assert.Equal(2, Downloads("missing.png"));
        Assert.False(TorneioSpriteUtil.changed);
    }

    [Fact]
    public void A_failed_save_is_written_at_the_next_one()
    {
        Get("posicao1.png");
        // A folder where the file goes: the write fails.
        Directory.CreateDirectory(FilePath);
        TorneioSpriteUtil.SaveToFile();
        // The flag outlives the failed write, and that is what makes the next save try again.
        Assert.True(TorneioSpriteUtil.changed);
        // Delete without the recursive option throws on a folder with content, so this also shows
        // that the failed save left nothing inside.
        Directory.Delete(FilePath);
        TorneioSpriteUtil.SaveToFile();
        Assert.False(TorneioSpriteUtil.changed);
        Assert.True(File.Exists(FilePath));
    }
}

/// <summary>The cache file read by a later process: its pictures, a later load, damage.</summary>
public sealed class TournamentPictureFileTests : FreshWorldTest
{
    /// <summary>
    /// Writes by hand the same members that SaveToFile produces. The size of 4 by 4 matches the
    /// pictures made by Png.
    /// </summary>
    private static string Entry(string id, byte[] bytes) =>
        "{\"Id\":\"" + id + "\",\"Texture\":{\"Width\":4,\"Height\":4,\"Bytes\":\"" + Convert.ToBase64String(bytes) + "\"}}";

    private static byte[] Png(byte r) => Fakes.Web.FakePictures.Png(4, 4, r, 10, 10);

    private static void Write(GameHost game, string content)
    {
        // WriteAllText does not create folders, so the data folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(game.DataPath("torneioURL"))!);
        File.WriteAllText(game.DataPath("torneioURL"), content);
    }

    [Fact]
    public void A_new_process_loads_the_three_pictures_once_and_drops_an_entry_that_does_not_decode()
    {
        using var game = new GameHost();
        // Five items go in: three good ones, one whose three bytes are no picture, and a null. The
        // last two are skipped without spoiling the rest.
        Write(game, "[" + Entry("a", Png(1)) + "," + Entry("b", Png(2)) + "," + Entry("c", Png(3)) + "," + Entry("bad", [1, 2, 3]) + ",null]");
        TorneioSpriteUtil.Load();
        Assert.Equal(["a", "b", "c"], TorneioSpriteUtil.keyToSprite.Keys.Order());
        Assert.Equal(4, TorneioSpriteUtil.keyToSprite["a"].Width);
        // The file now holds only d. The count staying at 3 shows that the second Load did not
        // read it.
        Write(game, "[" + Entry("d", Png(4)) + "]");
        TorneioSpriteUtil.Load();
        Assert.Equal(3, TorneioSpriteUtil.keyToSprite.Count);
        Assert.False(TorneioSpriteUtil.changed);
    }

    /// <summary>
    /// The cases are text that is no JSON, an object where an array is expected, and an entry whose
    /// bytes are not valid base64.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Id\":\"a\"}")]
    [InlineData("[{\"Id\":\"a\",\"Texture\":{\"Bytes\":\"%%%\"}}]")]
    public void A_damaged_file_leaves_the_cache_empty(string content)
    {
        using var game = new GameHost();
        Write(game, content);
        TorneioSpriteUtil.Load();
        Assert.Empty(TorneioSpriteUtil.keyToSprite);
    }
}
