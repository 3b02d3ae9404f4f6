/*
 * Exercises the avatar editor popups inside a running lobby, with a fake web API and a fake game
 * server behind it. A test fills Globals.gameAvatars before it opens a popup, since the cells
 * follow that list, and then compares the popup's cells, the Globals fields and the requests the
 * fakes recorded. Uploads take their file from PickerDouble, which stands in for the platform's
 * picker through PicturePicker.Current. The last class opens the same editor in each map's menu
 * and checks that the captions under the buttons read whole.
 */
using Engine;
using Engine.Ui;
using Fakes.Game;
using Fakes.Web;
using Multiplayer;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.account.Avatar;

/// <summary>A picker that answers what the test queued and notes what it was asked.</summary>
internal sealed class PickerDouble : IPicturePicker
{
    /// <summary>
    /// Handed out in order. With the queue empty the picker answers null, the same as a cancelled
    /// pick.
    /// </summary>
    public Queue<string?> Answers { get; } = new();
    public List<(string Title, string Type)> Asked { get; } = new();

    /// <summary>
    /// Calls back before it returns, so the caller's callback has already run when Granted arrives.
    /// The request is noted first, so Asked counts cancelled picks as well.
    /// </summary>
    public PicturePermission GetImageFromGallery(Action<string?> callback, string title, string mimeType)
    {
        Asked.Add((title, mimeType));
        callback(Answers.Count > 0 ? Answers.Dequeue() : null);
        return PicturePermission.Granted;
    }
}

/// <summary>
/// The avatar editor in the real main menu of a developer run against both loopback fakes,
/// logged in as ANA.
/// </summary>
public sealed class AvatarEditorTests : IDisposable
{
    private readonly OnlineLobby lobby = new();
    private readonly PickerDouble picker = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one begins with its own lobby, a login on
    /// the classic map and an empty picker queue. The picker is set last and so replaces whatever
    /// was there after login.
    /// </summary>
    public AvatarEditorTests()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        PicturePicker.Current = picker;
    }

    private readonly List<string> folders = new();

    private string Folder()
    {
        string f = GameHost.NewFolder();
        // Does nothing if the folder is already there, so the caller can write into it at once
        // either way.
        Directory.CreateDirectory(f);
        folders.Add(f);
        return f;
    }

    /// <summary>
    /// The error check comes last, so the lobby is closed and the folders are deleted even when it
    /// fails. It runs after each test: one whose own assertions all pass still fails here if the
    /// lobby recorded an error.
    /// </summary>
    public void Dispose()
    {
        lobby.Dispose();
        foreach (var f in folders) Directory.Delete(f, recursive: true);
        Assert.Empty(lobby.Errors);
    }

    private FakeWebApi Web => lobby.Fakes.Web!;
    private FakeGameServer Game => lobby.Fakes.Game!;

    /// <summary>
    /// Entry i gets id 100 + i and a picture name that repeats after seven entries: Catalogue(3)
    /// holds ids 100, 101 and 102 with Photo00.jpg to Photo02.jpg. The entry at uploadedAt gets id
    /// 3 instead, which marks the uploaded picture. The default of -1 matches no position, so no
    /// entry has that id.
    /// </summary>
    private static List<VantorAvatar> Catalogue(int count, int uploadedAt = -1) =>
        Enumerable.Range(0, count).Select(i => i == uploadedAt
            ? new VantorAvatar { IdAvatar = 3, TxAvatar = "Photo07.jpg" }
            : new VantorAvatar { IdAvatar = 100 + i, TxAvatar = "Photo0" + (i % 7) + ".jpg" }).ToList();

    /// <summary>
    /// Waits for Built before it returns, because callers read avatarLoaders and customAvatarIndex
    /// straight away. Globals.gameAvatars must be set before this call.
    /// </summary>
    private PopupNewEditAvatar Open()
    {
        var popup = PopupManager.instance.OpenPopup(PopupNewEditAvatar.PopupName, true).GetComponent<PopupNewEditAvatar>()!;
        lobby.Drive(() => popup.Built, "the editor's cells");
        lobby.Step(40);
        return popup;
    }

    /// <summary>
    /// Reads the fake server's log and keeps only accepted requests that carry the named variable.
    /// An earlier step may have sent the same variable, so callers note the count before an action
    /// and look only at what is added after it.
    /// </summary>
    private List<SFSObject> VariableSets(string name) =>
        Game.Requests.Where(r => r.Kind == "setUserVariables" && r.RefusedBecause is null && r.Parameters!.ContainsKey(name)).Select(r => r.Parameters!).ToList();

    /// <summary>
    /// Null both when the stack is empty and when its top popup is not a message, so a message
    /// hidden under another popup is not found.
    /// </summary>
    private PopupMessage? TopMessage => PopupManager.popupStack.Count > 0 ? PopupManager.popupStack.Peek().GetComponent<PopupMessage>() : null;

    /// <summary>
    /// With id 3 at position 33 the grid ends after 30 cells and the uploaded picture gets none. At
    /// position 30 it is the very next entry after the limit, so a 31st cell is made and its index
    /// is 30. Twelve entries stay below the limit, so each gets a cell.
    /// </summary>
    public static TheoryData<int, int, int, int> CellRules => new()
    {
        // entries, position of id 3 (-1: none), cells, index of the uploaded picture's cell
        { 35, 33, 30, -1 },
        { 35, 30, 31, 30 },
        { 12, 4, 12, 4 },
        { 35, -1, 30, -1 },
    };

    [Theory]
    [MemberData(nameof(CellRules))]
    public void The_grid_stops_at_30_cells_unless_the_uploaded_picture_follows_at_once(int entries, int uploadedAt, int cells, int custom)
    {
        Globals.gameAvatars = Catalogue(entries, uploadedAt);
        var popup = Open();
        Assert.Equal(cells, popup.avatarLoaders.Count);
        Assert.Equal(cells, popup.contentAvatars!.ChildCount);
        Assert.Equal(custom, popup.customAvatarIndex);
        // Cell i of the list belongs to catalogue entry i; the uploaded picture's cell stands second.
        for (int i = 0; i < cells; i++) Assert.Equal(Globals.gameAvatars[i].IdAvatar, popup.avatarLoaders[i].avatarId);
        if (custom >= 0) Assert.Equal(1, popup.avatarLoaders[custom].SceneObject.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Opening_sends_the_applied_frame_and_sound_again_and_the_choices_change_only_their_part()
    {
        Globals.gameAvatars = Catalogue(3);
        // The parts are divided by slashes: frame 12, sound 4 and a third part that stays 0. The
        // choices below turn this into 12/3/0 and then 5/3/0.
        Globals.appliedInventory = "12/4/0";
        // Taken before the editor opens, so that Skip leaves only what the opening itself sends,
        // and Single then demands exactly one of each.
        int frames = VariableSets("frameId").Count, sounds = VariableSets("battleSoundId").Count;
        var popup = Open();
        // Only the sound is waited for, so the frame check below relies on the frame variable
        // having reached the server by then.
        lobby.Drive(() => VariableSets("battleSoundId").Count > sounds, "the sound variable");
        Assert.Equal(12, VariableSets("frameId").Skip(frames).Single().GetInt("frameId"));
        Assert.Equal(4, VariableSets("battleSoundId").Skip(sounds).Single().GetInt("battleSoundId"));

        // The sounds tab and one of its buttons: the sound's part changes, the frame's stays.
        lobby.Click(popup.transformTab(2));
        Assert.True(popup.soundsView!.SceneObject.ActiveSelf);
        Assert.False(popup.avatarsView!.SceneObject.ActiveSelf);
        lobby.Click(popup.contentSounds!.Find("Sound3")!.SceneObject);
        // The string is read right after the click, while the server's copy has to be waited for.
        Assert.Equal("12/3/0", Globals.appliedInventory);
        lobby.Drive(() => VariableSets("battleSoundId").LastOrDefault()?.GetInt("battleSoundId") == 3, "the new sound");

        // The frames tab: a ring is laid over the preview and its id travels.
        lobby.Click(popup.transformTab(1));
        Assert.True(popup.framesView!.SceneObject.ActiveSelf);
        lobby.Click(popup.contentFrames!.Find("Frame5")!.SceneObject);
        // The opening applied frame 12, so a ring may already lie over the preview. After this
        // step Single passes only if the new ring is the one child left.
        lobby.Step();
        Assert.Equal("5/3/0", Globals.appliedInventory);
        var laid = Assert.Single(popup.avatarBorder!.Children);
        Assert.Same(InventoryManager.instance!.GetAvatarFrameById(5)!.sprite, laid.SceneObject.GetComponent<Image>()!.Sprite);
        lobby.Drive(() => VariableSets("frameId").LastOrDefault()?.GetInt("frameId") == 5, "the new frame");
        // Frames and sounds are not sent to the web API.
        Assert.DoesNotContain(Web.Requests, r => r.Path == FakeWebApi.ChangeAvatarPath);

        lobby.Click(popup.transformTab(0));
        Assert.True(popup.avatarsView.SceneObject.ActiveSelf);
        lobby.Click(popup.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
        lobby.Step(30);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void A_chosen_avatar_is_posted_and_set_as_the_variable_another_player_in_the_room_reads()
    {
        Globals.gameAvatars = Catalogue(4);
        Globals.playerAvatarId = 0;
        var popup = Open();
        // Avatar id 0 shows 100 as the current avatar.
        Assert.Equal(100, Globals.playerAvatarId);
        Assert.Equal(0, popup.indexAvatarSelected);
        Assert.True(popup.avatarLoaders[0].IsSelected);

        // BETO shares a room with ANA.
        var room = Game.CreateRoom("P_avatar");
        // BETO is a bare client outside the lobby, so stepping the lobby does not handle its
        // events. Each wait therefore calls ProcessEvents itself; without that BETO would not
        // notice the connection, the room or ANA's variable.
        using var beto = new GameServerClient();
        beto.Connect("127.0.0.1", Game.Port);
        lobby.Drive(() => { beto.ProcessEvents(); return beto.IsConnected; }, "BETO's connection");
        beto.Login("BETO", "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", lobby.Fakes.Accounts.IssueToken("BETO")));
        lobby.Drive(() => { beto.ProcessEvents(); return Game.FindUser("BETO") is not null; }, "BETO's login");
        // Both are put into the room on the server, without a join request from either client.
        // FindUser needs BETO's finished login, which the wait above ensures.
        Game.Join(Game.FindUser("ANA")!, room);
        Game.Join(Game.FindUser("BETO")!, room);
        lobby.Drive(() => { beto.ProcessEvents(); return beto.GetRoomByName("P_avatar")?.GetUserByName("ANA") is not null; }, "BETO seeing ANA");

        Sprite? heard = null;
        // Attached before the click so the announcement is not missed. The sprite it brings must
        // be the very object the popup's preview shows, not just an equal picture.
        Globals.onPlayerAvatarUpdate += s => heard = s;
        lobby.Click(popup.avatarLoaders[2].SceneObject);
        // Cell 2 belongs to catalogue entry 2, hence id 102 and Photo02.jpg.
        lobby.Drive(() => Globals.playerAvatarId == 102, "the accepted change");
        var posted = Web.Requests.Single(r => r.Path == FakeWebApi.ChangeAvatarPath);
        Assert.Contains("\"Avatar\":\"Photo02.jpg\"", posted.Body, StringComparison.Ordinal);
        Assert.Contains("\"IdAvatar\":102", posted.Body, StringComparison.Ordinal);
        Assert.Equal("Photo02.jpg", Globals.playerAvatarUrl);
        Assert.Equal(2, popup.indexAvatarSelected);
        Assert.True(popup.avatarLoaders[2].IsSelected);
        Assert.False(popup.avatarLoaders[0].IsSelected);
        Assert.NotNull(heard);
        Assert.Same(heard, popup.imageCurrentAvatar!.Sprite);
        // The room variable takes its own way through the game server, apart from the web reply,
        // so it is waited for separately and read from BETO's copy of the room.
        lobby.Drive(() =>
        {
            beto.ProcessEvents();
            return beto.GetRoomByName("P_avatar")?.GetUserByName("ANA")?.GetVariable("avatar")?.Value as string == "Photo02.jpg";
        }, "BETO reading ANA's avatar");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_or_failed_change_keeps_the_selection_and_says_so(bool refused)
    {
        Globals.gameAvatars = Catalogue(3);
        Globals.playerAvatarId = 101;
        var popup = Open();
        // A refusal is a reply whose body says no, and the popup shows its own texts for it. A
        // failure is a route that fails 99 times before it would succeed, and it shows the general
        // error texts from the language manager.
        Web.Script("POST", FakeWebApi.ChangeAvatarPath, refused
            ? new RouteScript { Body = FakeWebApi.ChangeAvatarRefused }
            : new RouteScript { FailuresBeforeSuccess = 99 });
        lobby.Click(popup.avatarLoaders[2].SceneObject);
        lobby.Drive(() => TopMessage is not null, "the message");
        lobby.Step(40);
        var message = TopMessage!;
        Assert.Equal(refused ? PopupNewEditAvatar.RefusedTitle : LanguageManager.TextById("UniversalError.Title.1"), message.textTitle!.Value);
        Assert.Equal(refused ? PopupNewEditAvatar.RefusedMessage : LanguageManager.TextById("UniversalError.Text.8"), message.textMessage!.Value);
        // Id 101 belongs to entry 1. The click on cell 2 must leave no trace in the global id, the
        // selected index or the marks of the two cells.
        Assert.Equal(101, Globals.playerAvatarId);
        Assert.Equal(1, popup.indexAvatarSelected);
        Assert.True(popup.avatarLoaders[1].IsSelected);
        Assert.False(popup.avatarLoaders[2].IsSelected);
        lobby.Click(message.buttonOk!.SceneObject);
        lobby.Step(30);
        Assert.False(message.Exists());
        // Confirming the message closes only the message; the editor under it must be on top
        // again, so the player can choose once more.
        Assert.Same(popup.SceneObject, PopupManager.popupStack.Peek());
    }

    /// <summary>
    /// Writes a real PNG of w by h pixels, one colour with a white line across the middle row, and
    /// returns its path. The decoder can read it, unlike the text file used in the cancelled-pick
    /// test.
    /// </summary>
    private static string WritePicture(string folder, string name, int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color(0.8f, 0.3f, 0.2f));
        for (int x = 0; x < w; x++) t.SetPixel(x, h / 2, Color.White);
        t.Apply();
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, PictureFiles.EncodePng(t));
        return path;
    }

    [Fact]
    public void An_upload_posts_the_picture_as_a_png_of_at_most_512_pixels_and_chooses_it_second_in_the_grid()
    {
        Globals.gameAvatars = Catalogue(5);
        var popup = Open();
        string folder = Folder();
        picker.Answers.Enqueue(WritePicture(folder, "big.png", 900, 600));
        // Login or opening may already have sent an avatar variable, so the wait further down
        // looks for one more than this count.
        int variables = VariableSets("avatar").Count;

        lobby.Click(popup.SceneObject.Transform.Find("ButtonUpload")!.SceneObject);
        lobby.Drive(() => Globals.playerAvatarId == PopupNewEditAvatar.UploadedAvatarId, "the uploaded avatar");
        Assert.Equal((PopupNewEditAvatar.PickTitle, PopupNewEditAvatar.PickType), Assert.Single(picker.Asked));
        var (path, bytes) = Assert.Single(Web.Uploaded);
        Assert.True(PictureDecoder.IsPng(bytes));
        var sent = PictureDecoder.Decode(bytes, "sent", out _)!;
        // The longer side comes down to 512 and the other keeps the proportion: 600 * 512 / 900 is
        // 341.33, cut to 341.
        Assert.Equal((512, 341), (sent.Width, sent.Height));
        // The path's first character is dropped before the join. The full address is what the
        // globals, the catalogue entry and the game server's variable must all hold.
        string address = Web.BaseAddress + path[1..];

        // The five catalogue entries take list positions 0 to 4, so the new cell is number 5 in
        // the list although it stands second on the screen.
        Assert.Equal(5, popup.customAvatarIndex);
        var cell = popup.avatarLoaders[5];
        Assert.Equal(1, cell.SceneObject.Transform.GetSiblingIndex());
        Assert.True(cell.IsSelected);
        Assert.Equal(address, Globals.playerAvatarUrl);
        Assert.Equal(address, Globals.gameAvatars.Single(a => a.IdAvatar == 3).TxAvatar);
        // The upload sets the avatar by itself; a request to the change route as well would fail
        // here.
        Assert.DoesNotContain(Web.Requests, r => r.Path == FakeWebApi.ChangeAvatarPath);
        lobby.Drive(() => VariableSets("avatar").Count > variables, "the avatar variable");
        Assert.Equal(address, VariableSets("avatar").Last().GetText("avatar"));

        // A second upload replaces the cell's picture; no new cell.
        picker.Answers.Enqueue(WritePicture(folder, "small.png", 40, 80));
        lobby.Click(popup.SceneObject.Transform.Find("ButtonUpload")!.SceneObject);
        // Both conditions are needed: the server can have the second picture before the client has
        // taken over its new address.
        lobby.Drive(() => Web.Uploaded.Count == 2 && Globals.playerAvatarUrl != address, "the second upload");
        Assert.Equal(6, popup.avatarLoaders.Count);
        Assert.Equal(Globals.playerAvatarUrl, popup.avatarLoaders[5].avatarUrl);
        Assert.Equal(Globals.playerAvatarUrl, Assert.Single(Globals.gameAvatars, a => a.IdAvatar == 3).TxAvatar);
    }

    [Fact]
    public void A_cancelled_pick_and_a_file_that_is_no_picture_or_too_large_change_nothing()
    {
        Globals.gameAvatars = Catalogue(3);
        Globals.playerAvatarId = 100;
        var popup = Open();
        string folder = Folder();
        string text = Path.Combine(folder, "notes.png");
        File.WriteAllText(text, "not a picture");
        string huge = Path.Combine(folder, "huge.png");
        // One byte over the limit. SetLength gives the file its size without the test having to
        // write that much data.
        using (var f = File.Create(huge)) f.SetLength(PictureFiles.MaxFileBytes + 1);
        // The four answers are a cancelled pick, a text file with a picture's extension, a file
        // that is too large and a path where no file exists.
        foreach (var answer in new[] { null, text, huge, Path.Combine(folder, "missing.png") })
        {
            picker.Answers.Enqueue(answer);
            lobby.Click(popup.SceneObject.Transform.Find("ButtonUpload")!.SceneObject);
            lobby.Step(5);
        }
        // Checks that nothing happened need time to pass first, or a late request would go unseen.
        lobby.Step(30);
        Assert.Equal(4, picker.Asked.Count);
        Assert.DoesNotContain(Web.Requests, r => r.Path == FakeWebApi.PicturePath);
        Assert.Equal(100, Globals.playerAvatarId);
        Assert.Equal(-1, popup.customAvatarIndex);
        Assert.Equal(3, popup.avatarLoaders.Count);
    }

    [Fact]
    public void The_older_editor_confirms_a_new_choice_and_only_closes_for_an_unchanged_one()
    {
        Globals.gameAvatars = Catalogue(4);
        Globals.playerAvatarId = 0;
        var popup = PopupManager.instance.OpenPopup(PopupEditAvatar.PopupName, true).GetComponent<PopupEditAvatar>()!;
        lobby.Step(40);
        // For the same stored id 0 this editor settles on entry 1, id 101, where the newer one
        // takes entry 0, id 100.
        Assert.Equal(101, Globals.playerAvatarId);
        Assert.Equal(1, popup.indexAvatarSelected);
        // Cells the catalogue does not fill are hidden.
        Assert.False(popup.avatarLoaders[4].SceneObject.ActiveSelf);

        lobby.Click(popup.avatarLoaders[3].SceneObject);
        Assert.True(popup.avatarLoaders[3].IsSelected);
        Assert.False(popup.avatarLoaders[1].IsSelected);
        // Here a click only marks the cell. The request waits for the confirm button, while the
        // newer editor posts on the click.
        Assert.DoesNotContain(Web.Requests, r => r.Path == FakeWebApi.ChangeAvatarPath);
        lobby.Click(popup.SceneObject.Transform.Find("ButtonConfirm")!.SceneObject);
        lobby.Drive(() => Globals.playerAvatarId == 103, "the confirmed change");
        lobby.Step(30);
        Assert.False(popup.Exists());

        var again = PopupManager.instance.OpenPopup(PopupEditAvatar.PopupName, true).GetComponent<PopupEditAvatar>()!;
        lobby.Step(40);
        lobby.Click(again.SceneObject.Transform.Find("ButtonConfirm")!.SceneObject);
        lobby.Step(30);
        Assert.False(again.Exists());
        // Still the one request from the first confirm: the second opening found 103 already
        // applied and no other cell was clicked, so confirming only closed the popup.
        Assert.Single(Web.Requests, r => r.Path == FakeWebApi.ChangeAvatarPath);

        var closing = PopupManager.instance.OpenPopup(PopupEditAvatar.PopupName, true).GetComponent<PopupEditAvatar>()!;
        lobby.Step(40);
        lobby.Click(closing.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
        lobby.Step(30);
        Assert.False(closing.Exists());
    }
}

/// <summary>
/// An extension method, so tests can address a tab as if the popup offered it. The index goes to
/// tabImages without a range check.
/// </summary>
internal static class EditorParts
{
    /// <summary>The view tab at a position (0 avatars, 1 frames, 2 sounds).</summary>
    public static SceneObject transformTab(this PopupNewEditAvatar popup, int index) => popup.tabImages[index].SceneObject;
}

/// <summary>The editor's frame and sound names, in the menu of each map.</summary>
public sealed class AvatarChoiceCaptionTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void Every_frame_and_sound_name_reads_whole_under_its_button(MapType map)
    {
        lobby.LogInToHome(map);
        var popup = PopupManager.instance.OpenPopup(PopupNewEditAvatar.PopupName, true).GetComponent<PopupNewEditAvatar>()!;
        lobby.Drive(() => popup.Built, "the editor's cells");
        // The avatars tab is left out. Each of the other two is clicked and stepped first, so its
        // captions are measured while they are shown.
        foreach (var (tab, content) in new[] { (1, popup.contentFrames!), (2, popup.contentSounds!) })
        {
            lobby.Click(popup.transformTab(tab));
            lobby.Step(3);
            // Hidden children are skipped. A visible one without a Caption object makes the lookup
            // throw, which fails the test as well.
            var captions = content.Children.Where(c => c.SceneObject.ActiveSelf)
                .Select(c => c.Find("Caption")!.SceneObject.GetComponent<Text>()!).ToList();
            // Assert.All passes on an empty list, so this keeps the last check from passing with
            // nothing measured.
            Assert.NotEmpty(captions);
            // The long names are the point: "Tambores de guerra" once broke as "Tambore s".
            Assert.Contains(captions, c => c.Value.Contains(' ', StringComparison.Ordinal));
            Assert.All(captions, c => Assert.Null(ScreenBoxes.NotWhole(c)));
        }
    }
}
