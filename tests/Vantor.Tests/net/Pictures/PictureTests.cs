/*
 * Asks the game's picture loader for pictures by name and checks the sprite that came back, the
 * requests the fake host saw and the files in the cache folder. The base class gives each test its
 * own fake, folder and game host; Load runs one lookup to its single answer and then lets open
 * requests finish. The request log and the cache outlive a lookup, so a test calls web.Reset
 * before the step whose fetches it counts, and Restart to see what survives on disk. Sizes and
 * pixel colours tell which picture arrived.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.net.Pictures;

/// <summary>The picture loader against the fake picture host: kinds, the cache and its index, the fallbacks and the refusals.</summary>
public sealed class PictureTests : PictureRig
{
    // A 24x16 baseline JPEG, red to blue.
    private const string Jpeg24x16 = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAQABgDAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAcI/8QAGBAAAgMAAAAAAAAAAAAAAAAAABUBUmL/xAAWAQEBAQAAAAAAAAAAAAAAAAAACAT/xAAWEQADAAAAAAAAAAAAAAAAAAAAFmL/2gAMAwEAAhEDEQA/AMsPYsZkuS+G6g9iwS5DdQexYJchuonj3ReaXJFjdQe6CXIbqD3QS5DdR//Z";

    private const string Photo00 = FakeWebApi.AvatarsPath + "Photo00.jpg";

    /// <summary>
    /// The red byte of the fake's numbered photos is 30 times the number: Photo00 gives 0, Photo02
    /// gives 60, Photo03 gives 90 and Photo07 gives 210. Red 0 at this pixel therefore means the
    /// default avatar.
    /// </summary>
    private static bool IsDefaultAvatar(Sprite? s) => s is { Width: 64, Height: 64 } && Pixel(s, 1, 0) == (0, 90, 160);

    /// <summary>
    /// Each row gives a name, the one path it must fetch and the width of the picture there.
    /// ClanLobos also shows that a clan name without an ending gets ".png".
    /// </summary>
    [Fact]
    public void A_name_is_an_avatar_a_clan_badge_or_another_picture_by_the_order_of_the_tests()
    {
        // Each added picture has a width of its own, so the width alone shows which one was
        // loaded.
        web.AddPicture(FakeWebApi.AvatarsPath + "PhotoClan02.jpg", FakePictures.Png(20, 20, 1, 2, 3));
        web.AddPicture(FakeWebApi.AvatarsPath + "Clan05.png", FakePictures.Png(21, 21, 1, 2, 3));
        web.AddPicture(FakeWebApi.ClansPath + "ClanLobos.png", FakePictures.Png(33, 33, 1, 2, 3));
        var rows = new (string Name, string Fetched, int Width)[]
        {
            ("Photo03.jpg", FakeWebApi.AvatarsPath + "Photo03.jpg", 64),
            // "Photo" comes before "Clan".
            ("PhotoClan02.jpg", FakeWebApi.AvatarsPath + "PhotoClan02.jpg", 20),
            // A name holding the avatar base is never a clan badge.
            (web.AvatarBase + "Clan05.png", FakeWebApi.AvatarsPath + "Clan05.png", 21),
            // The 30 shields ship with the game; another clan picture comes from the clan base.
            ("ClanLobos", FakeWebApi.ClansPath + "ClanLobos.png", 33),
            (web.FilesBase + "Recompensa1.png", FakeWebApi.FilesPath + "Recompensa1.png", 48),
            (web.IconsBase + "icon1.png", FakeWebApi.IconsPath + "icon1.png", 16),
        };
        foreach (var (name, fetched, width) in rows)
        {
            // Clears the request log so the row counts only its own fetch; the pictures added
            // above stay in place.
            web.Reset();
            var (picture, _) = Load(name);
            Assert.True(picture?.Width == width, name + " gave " + picture);
            // Exactly one request: the loader decides by the name and does not try one base after
            // another.
            Assert.True(web.Requests.Count == 1 && web.Requests[0].Path == fetched, name + " fetched " + string.Join(", ", web.Requests.Select(r => r.Path)));
        }
    }

    [Fact]
    public void An_embedded_clan_picture_answers_at_once_cut_to_256_by_256_without_a_request()
    {
        // Larger than 256 on both sides, so the cut shows in the width and in the height.
        var texture = new Texture2D(512, 384, "badge");
        OnLoop(() =>
        {
            var content = new SceneObject("Content").AddComponent<ContentService>();
            content.EmbededContentImages.Add(new Models.EmbededContentImage { AppIdentifier = "Clan_Gold", Image = texture });
        });
        var (picture, inside) = Load("Clan_Gold");
        Assert.True(inside);
        // The sprite is a rectangle on the given texture itself, not a scaled copy.
        Assert.Same(texture, picture!.Texture);
        Assert.Equal(new Rect(0, 0, 256, 256), picture.Rect);
        Assert.Empty(web.Requests);
        // Only an exact identifier is embedded.
        Load("Clan_Gold2");
        // Only the request matters here, not what comes back: one character more and the name goes
        // to the clan base like any other.
        Assert.Contains(web.Requests, r => r.Path == FakeWebApi.ClansPath + "Clan_Gold2.png");
    }

    [Fact]
    public void Each_address_is_downloaded_once_also_across_a_restart_and_a_jpeg_decodes_too()
    {
        web.AddPicture(FakeWebApi.AvatarsPath + "Photo50.jpg", Convert.FromBase64String(Jpeg24x16));
        var first = Load("Photo02.jpg").Picture;
        // The second load must come from the cache; the fetch count of one below proves it.
        var again = Load("Photo02.jpg").Picture;
        var jpeg = Load("Photo50.jpg").Picture;
        Assert.Equal(1, Fetches(FakeWebApi.AvatarsPath + "Photo02.jpg"));
        Assert.Equal((60, 90, 160), Pixel(again!, 1, 0));
        Assert.Equal((24f, 16f), (jpeg!.Width, jpeg.Height));
        var (r, _, b) = Pixel(jpeg, 0, 0);
        // JPEG is lossy, so the colour is held to bounds and not to exact bytes.
        Assert.True(r > 200 && b < 60, "the JPEG's top is red: " + (r, b));

        // The cache name is made from the full address and not from the short name that was asked
        // for, so the base has to be put in front.
        string name = ServerManager.AdjustPictureName(web.AvatarBase + "Photo02.jpg");
        // The cache keeps the bytes as they were downloaded, not a re-encoded picture.
        Assert.Equal(web.PictureAt(FakeWebApi.AvatarsPath + "Photo02.jpg"), File.ReadAllBytes(Path.Combine(CacheFolder, name)));
        Assert.Equal(2, CachedPictures().Length);

        Restart();
        // Called after the restart, so requests made while the host started do not count.
        web.Reset();
        var afterRestart = Load("Photo02.jpg").Picture;
        Assert.Empty(web.Requests);
        Assert.Equal(Pixel(first!, 1, 0), Pixel(afterRestart!, 1, 0));
        // The new run has the address again with the same file name, read back from the index on
        // disk.
        Assert.Equal(web.AvatarBase + "Photo02.jpg", Assert.Single(ServerManager.avatarsDictionary, e => e.Value == name).Key);
    }

    [Fact]
    public void A_cached_entry_whose_file_is_gone_falls_back_to_the_default_avatar_then_to_the_test_sprite()
    {
        Load("Photo04.jpg");
        // Only the file goes; the running host still holds the entry that says the address was
        // downloaded.
        File.Delete(Path.Combine(CacheFolder, ServerManager.AdjustPictureName(web.AvatarBase + "Photo04.jpg")));
        web.Reset();

        Assert.True(IsDefaultAvatar(Load("Photo04.jpg").Picture));
        // The entry counts as downloaded, so the missing file leads to the default avatar and not
        // to a second fetch.
        Assert.Equal(0, Fetches(FakeWebApi.AvatarsPath + "Photo04.jpg"));
        Assert.Equal(1, Fetches(Photo00));

        // The default avatar gone too: the test sprite.
        var marker = Sprite.RoundedRect(4, "marker");
        ServerManager.spriteTest = marker;
        // Now both entries point at missing files. Neither is fetched again, which leaves the test
        // sprite as the last step.
        File.Delete(Path.Combine(CacheFolder, ServerManager.AdjustPictureName(web.AvatarBase + "Photo00.jpg")));
        Assert.Same(marker, Load("Photo04.jpg").Picture);
    }

    [Fact]
    public void An_https_failure_is_not_retried_over_http()
    {
        var marker = Sprite.RoundedRect(4, "marker");
        ServerManager.spriteTest = marker;
        // The fake speaks plain http only: the https request fails.
        Globals.gameAvatarURL = web.AvatarBase.Replace("http://", "https://", StringComparison.Ordinal);
        // The default avatar lies under the same https base and fails as well, so the chain ends
        // at the test sprite.
        Assert.Same(marker, Load("Photo01.jpg").Picture);
        // A retry over plain http would have reached the fake and shown up here.
        Assert.Empty(web.Requests);
        Assert.Empty(CachedPictures());
    }

    [Fact]
    public void A_foreign_host_an_oversized_and_an_undecodable_picture_give_the_fallback_and_write_no_file()
    {
        // Noise does not compress: a real PNG over 2 MiB.
        uint seed = 12345;
        // A small xorshift generator from a fixed seed: the bytes look random to the compressor
        // but are the same on each run.
        byte Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (byte)seed; }
        var big = FakePictures.Png(800, 700, (_, _) => (Next(), Next(), Next(), (byte)255));
        // Guards the premise: if the picture packed to less than the limit, its refusal would not
        // be tested.
        Assert.True(big.Length > ServerManager.MaxPictureBytes);
        web.AddPicture(FakeWebApi.AvatarsPath + "PhotoBig.png", big);
        web.AddPicture(FakeWebApi.AvatarsPath + "PhotoText.png", "not a picture"u8.ToArray());
        // Only the first 60 bytes of a valid PNG: it starts like a picture but cannot be decoded.
        web.AddPicture(FakeWebApi.AvatarsPath + "PhotoCut.png", FakePictures.Png(64, 64, 9, 9, 9)[..60]);
        // The picture does exist on the fake, so zero fetches below mean that the host was refused
        // and not that the picture was missing.
        web.AddPicture(FakeWebApi.AvatarsPath + "Other01.png", FakePictures.Png(12, 12, 9, 9, 9));
        // Few bytes but 5000 pixels wide: it passes the byte limit and is still refused.
        var wide = FakePictures.Png(5000, 1, 9, 9, 9);
        web.AddPicture(FakeWebApi.AvatarsPath + "PhotoWide.png", wide);

        string port = web.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var names = new[]
        {
            "https://pictures.elsewhere.invalid/Other01.png",
            // The same server under another host name is another host.
            "http://localhost:" + port + FakeWebApi.AvatarsPath + "Other01.png",
            "PhotoBig.png", "PhotoText.png", "PhotoCut.png", "PhotoWide.png",
        };
        foreach (var name in names)
            Assert.True(IsDefaultAvatar(Load(name).Picture), name + " did not fall back");

        Assert.Equal(0, Fetches(FakeWebApi.AvatarsPath + "Other01.png"));
        // Six names fell back, yet the one file is the default avatar, downloaded once and then
        // used again.
        Assert.Equal([ServerManager.AdjustPictureName(web.AvatarBase + "Photo00.jpg")], CachedPictures());
    }

    /// <summary>
    /// Three redirects: to the same server under another host name, to a foreign host, and to
    /// itself without end. The first two targets exist on the fake under the avatar path, so a
    /// followed redirect to the fake would show.
    /// </summary>
    [Fact]
    public void A_picture_redirected_to_a_host_off_the_list_falls_back_and_caches_nothing()
    {
        string port = web.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        web.AddPicture(FakeWebApi.AvatarsPath + "Photo08.png", FakePictures.Png(12, 12, 9, 9, 9));
        web.AddPicture(FakeWebApi.AvatarsPath + "Photo09.png", FakePictures.Png(12, 12, 9, 9, 9));
        web.Script("GET", FakeWebApi.AvatarsPath + "Hop1.png", new RouteScript { Status = 302, Location = "http://localhost:" + port + FakeWebApi.AvatarsPath + "Photo08.png" });
        web.Script("GET", FakeWebApi.AvatarsPath + "Hop2.png", new RouteScript { Status = 301, Location = "https://pictures.elsewhere.invalid/Photo09.png" });
        // A relative address that leads back to the same path; the load must still end with an
        // answer.
        web.Script("GET", FakeWebApi.AvatarsPath + "Hop3.png", new RouteScript { Status = 302, Location = FakeWebApi.AvatarsPath + "Hop3.png" });
        foreach (var name in new[] { "Hop1.png", "Hop2.png", "Hop3.png" })
            Assert.True(IsDefaultAvatar(Load(name).Picture), name + " did not fall back");
        Assert.Equal(0, Fetches(FakeWebApi.AvatarsPath + "Photo08.png"));
        Assert.DoesNotContain(CachedPictures(), f => f == ServerManager.AdjustPictureName(web.AvatarBase + "Hop1.png"));
        // Nothing is stored for any of the three hops; the default avatar they fell back to is the
        // only file.
        Assert.Equal([ServerManager.AdjustPictureName(web.AvatarBase + "Photo00.jpg")], CachedPictures());
    }

    [Fact]
    public void Crafted_names_never_leave_the_cache_folder()
    {
        // Served so that "sub/../Photo05.jpg" really reaches a picture: the dots are resolved on
        // the way to the server, and the loader has something to store.
        web.AddPicture(FakeWebApi.AvatarsPath + "Photo05.jpg", FakePictures.Png(10, 10, 5, 5, 5));
        foreach (var name in new[] { "../x", "a/../../b", "C:\\x", "..\\..\\Photo06.jpg", "sub/../Photo05.jpg", "/etc/passwd", "Photo07.jpg/../../../../x" })
        {
            Load(name);
            // The file name is 64 hex digits whatever the input, so no separator, dot or drive
            // letter from a name can get into a path.
            Assert.Matches("^[0-9a-f]{64}$", ServerManager.AdjustPictureName(name));
        }
        // The crafted name that reached a picture is cached under its hash like any other.
        Assert.Contains(ServerManager.AdjustPictureName(web.AvatarBase + "sub/../Photo05.jpg"), CachedPictures());
        // The separator at the end keeps a neighbour folder whose name only starts like the cache
        // folder from passing the prefix check.
        string cache = Path.GetFullPath(CacheFolder) + Path.DirectorySeparatorChar;
        Assert.All(AllFiles(), f => Assert.StartsWith(cache, Path.GetFullPath(f), StringComparison.Ordinal));
        Assert.All(CachedPictures(), f => Assert.Matches("^[0-9a-f]{64}$", f));
    }

    [Fact]
    public void A_damaged_index_gives_an_empty_cache_and_bad_entries_are_dropped()
    {
        // Fills the folder with the picture and a valid index. The picture file stays there, so
        // only the index decides whether it is used.
        Load("Photo03.jpg");
        string address = web.AvatarBase + "Photo03.jpg";
        string good = ServerManager.AdjustPictureName(address);
        string index = Path.Combine(CacheFolder, PictureCache.IndexName);
        // Escapes the text as a JSON string, so the damage lies only where the case puts it.
        string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
        var damaged = new[]
        {
            "not json at all",
            "{\"Version\":1,\"Pictures\":{" + Quote(address) + ":\"../../evil\"}}",
            "{\"Version\":1,\"Pictures\":{" + Quote(address) + ":" + Quote(ServerManager.AdjustPictureName("another")) + "}}",
            "{\"Version\":1,\"Pictures\":{" + Quote(address) + ":" + Quote(good) + "},\"$type\":\"x\"}",
            "{\"Version\":2,\"Pictures\":{" + Quote(address) + ":" + Quote(good) + "}}",
            "[1,2]",
        };
        // The cases are text that is no JSON, a path as file name, a well-formed name that belongs
        // to another address, an extra property, another version number, and an array at the top.
        foreach (var text in damaged)
        {
            // Written before the restart, because the new host is the one that has to read it.
            File.WriteAllText(index, text);
            Restart();
            web.Reset();
            Load("Photo03.jpg");
            // One fetch means that the entry was not believed, although the file of an earlier
            // download may still lie in the folder.
            Assert.True(Fetches(FakeWebApi.AvatarsPath + "Photo03.jpg") == 1, "index not dropped: " + text);
            // Written back valid, with the fresh download in it.
            var back = PictureCache.Load(out var problem);
            Assert.Null(problem);
            Assert.Equal(good, back[address]);
        }
    }

    [Fact]
    public void Two_downloads_of_one_address_at_once_write_one_file_and_one_entry()
    {
        int answers = 0;
        OnLoop(() =>
        {
            // Both calls run in one turn of the loop, so the second starts before the first has an
            // answer.
            Rest.GetAvatarSprite("Photo06.jpg", _ => answers++);
            Rest.GetAvatarSprite("Photo06.jpg", _ => answers++);
        });
        Drive(() => answers == 2);
        Settle();
        // Calls under way are not merged: each makes its own request. The rule tested is that both
        // end in the same file and the same index entry.
        Assert.Equal(2, Fetches(FakeWebApi.AvatarsPath + "Photo06.jpg"));
        Assert.Single(CachedPictures());
        Assert.Single(PictureCache.Load(out _));
    }

    /// <summary>
    /// Two seats differ only in the account id, 41 and 0. The picture is loaded for 41 alone; the
    /// seat with 0 keeps the robot even though its record names the same avatar.
    /// </summary>
    [Fact]
    public void A_player_of_a_game_server_record_shows_the_robot_until_its_picture_arrives()
    {
        SFSObject Record(int idVantor) => new SFSObject().PutText("name", "ANA").PutInt("idVantor", idVantor).PutInt("color", 0).PutText("avatar", "Photo03.jpg");
        Player? player = null, nobody = null;
        OnLoop(() =>
        {
            var seated = GameState.Rejoin([Record(41), Record(0)], 41, new SFSArray(), 0).players;
            (player, nobody) = (seated[0], seated[1]);
        });
        // Checked before the loop runs on: the player has something to show from the first frame,
        // and the picture replaces it later.
        Assert.Same(StaticContentUtil.RobotSprite, player!.avatar);
        Assert.Equal(Player.RecordAvatar, player.avatarString);
        Drive(() => !ReferenceEquals(player.avatar, StaticContentUtil.RobotSprite));
        // Red 90 is three times 30, so this is Photo03, the one named in the record.
        Assert.Equal((90, 90, 160), Pixel(player.avatar!, 1, 0));
        Settle();
        Assert.Same(StaticContentUtil.RobotSprite, nobody!.avatar);
        // The single request is the first player's; the seat without an account caused none.
        Assert.Single(web.Requests);
    }

    /// <summary>
    /// Shows that an avatar from the catalogue takes the same path by its TxAvatar name: red 210 is
    /// seven times 30, which is Photo07.
    /// </summary>
    [Fact]
    public void A_catalogue_avatar_loads_its_picture_through_the_loader()
    {
        Sprite? picture = null;
        OnLoop(() => new VantorAvatar { IdAvatar = 3, TxAvatar = "Photo07.jpg" }.GetSprite(null, p => picture = p));
        Drive(() => picture is not null);
        Assert.Equal((210, 90, 160), Pixel(picture!, 1, 0));
    }

    /// <summary>
    /// Without a scene component the robot is a drawn texture; once a StaticContentUtil with its
    /// own sprite is in the scene, the same property gives that one.
    /// </summary>
    [Fact]
    public void The_robot_is_drawn_by_code_and_a_scene_may_give_its_own()
    {
        var drawn = StaticContentUtil.RobotSprite;
        Assert.Equal(StaticContentUtil.RobotSize, drawn.Texture!.Width);
        // Transparent corners, an opaque face.
        Assert.Equal(0, drawn.Texture.RawData[3]);
        // Four bytes a pixel with alpha last: row 64, column 64 of a picture 128 wide is pixel
        // 8256, and its alpha is byte 33027.
        Assert.Equal(255, drawn.Texture.RawData[(64 * 128 + 64) * 4 + 3]);
        var own = Sprite.RoundedRect(2, "scene robot");
        OnLoop(() => new SceneObject("Static").AddComponent<StaticContentUtil>().robotSprite = own);
        Assert.Same(own, StaticContentUtil.RobotSprite);
    }
}
