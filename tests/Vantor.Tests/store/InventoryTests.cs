/*
 * Checks how the inventory texts are edited and read, how the catalogue of frames and battle
 * sounds is built and searched, and that a bots' match sounds a battle sound as turns change. The
 * text tests call static functions and need no host. The catalogue tests run in a host of their
 * own, where the component must be added and the host stepped before its lists are read. The match
 * test puts a recording audio backend under the real game scene, plays until enough turns have
 * passed, then looks at which clips were started.
 */
using Engine;
using Engine.Audio;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.store;

/// <summary>The two inventory texts: replacing, reading and the ownership tests.</summary>
public sealed class InventoryTextTests
{
    /// <summary>
    /// The text is split at "/": the frame is the first part and the battle sound the second. With
    /// "12/4/0" and sound 7 only the 4 changes, giving "12/7/0". An empty text still counts as one
    /// empty part, so setting a sound on it gives "/3" and not "0/3".
    /// </summary>
    [Theory]
    [InlineData("0/0/0", true, 5, "5/0/0")]
    [InlineData("5/0/0", false, 3, "5/3/0")]
    [InlineData("2", true, 8, "8")]
    [InlineData("12/4/0", false, 7, "12/7/0")]
    [InlineData("1/2/3/9", false, 6, "1/6/3/9")]
    // Outside the form: short texts are padded with "0" up to the part replaced, empty parts stay.
    [InlineData("2", false, 3, "2/3")]
    [InlineData("", false, 3, "/3")]
    [InlineData(null, true, 4, "4")]
    [InlineData("//", false, 9, "/9/")]
    public void Applying_replaces_one_part_and_keeps_the_others(string? applied, bool frame, int id, string expected)
    {
        // Both functions return the new text, so the result has to be taken from the return value.
        string result = frame ? InventoryManager.ApplyFrameInInventory(id, applied) : InventoryManager.ApplyBattlesoundInInventory(id, applied);
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The parts are read independently: in "x/4" the unreadable frame becomes 0 while the sound is
    /// still 4. Spaces around a number and a minus sign are accepted, so " 3 /-2" reads as 3 and
    /// -2.
    /// </summary>
    [Theory]
    [InlineData("12/4", 12, 4)]
    [InlineData("12/4/0", 12, 4)]
    [InlineData("7", 7, 0)]
    [InlineData("x/4", 0, 4)]
    [InlineData("", 0, 0)]
    [InlineData(null, 0, 0)]
    [InlineData(" 3 /-2", 3, -2)]
    public void Reading_answers_each_part_or_0_for_one_missing_or_unreadable(string? applied, int frame, int sound)
    {
        Assert.Equal(frame, InventoryManager.ApplyedFrameInInventory(applied));
        Assert.Equal(sound, InventoryManager.AppliededBattlesoundInInventory(applied));
    }

    /// <summary>
    /// Owned items are two comma-separated lists, frames before the "/" and sounds after it. In
    /// "3,7/2" the id 7 is a frame only and 2 a sound only. The rows with id 0 and no text make
    /// sure that an empty entry is not taken for an owned item 0.
    /// </summary>
    [Theory]
    [InlineData("3,7/2", 7, true, false)]
    [InlineData("3,7/2", 2, false, true)]
    [InlineData("3,7/2", 3, true, false)]
    [InlineData("3,a,,7/2,b", 7, true, false)]
    [InlineData("3,a,,7/2,b", 2, false, true)]
    [InlineData("3", 3, true, false)]
    [InlineData("", 0, false, false)]
    [InlineData(null, 0, false, false)]
    public void Ownership_reads_the_lists_and_skips_entries_that_are_no_number(string? owned, int id, bool frame, bool sound)
    {
        // Each row asks both lists for the same id, so an id found in the wrong list fails the row
        // too.
        Assert.Equal(frame, InventoryManager.HasFrameInInventory(id, owned));
        Assert.Equal(sound, InventoryManager.HasBattlesoundInInventory(id, owned));
    }
}

/// <summary>The catalogue component, the login's frame and address, and the older inventory record.</summary>
public sealed class InventoryCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own host.
    /// </summary>
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Adds the component and steps the host once, after which the instance and the lists can be
    /// read. A second call in the same test would hand back a component that has removed itself.
    /// </summary>
    private InventoryManager Catalogue()
    {
        var manager = new SceneObject("InventoryManager").AddComponent<InventoryManager>();
        game.Step();
        return manager;
    }

    [Fact]
    public void The_made_catalogue_starts_with_no_frame_and_the_fallback_sound_and_has_the_maps_defaults()
    {
        // The first entry of each list matters most here, because a lookup falls back to it when
        // an id is missing.
        var m = Catalogue();
        Assert.Same(m, InventoryManager.instance);
        Assert.Equal(0, m.avatarFrameList[0]!.id);
        // "No frame" lays nothing over the avatar; every other frame lays its picture.
        Assert.Null(m.avatarFrameList[0]!.frameTemplate!.GetComponent<Image>());
        Assert.All(m.avatarFrameList.Skip(1), f => Assert.NotNull(f!.frameTemplate!.GetComponent<Image>()?.Sprite));
        // A lookup by id returns the first match, so a frame sharing an id with an earlier one
        // could not be reached.
        Assert.Equal(m.avatarFrameList.Count, m.avatarFrameList.Select(f => f!.id).Distinct().Count());
        Assert.Equal(0, m.battleSoundList[0]!.id);
        Assert.NotNull(m.GetBattleSoundById(1)?.audioClip);
        Assert.NotNull(m.GetBattleSoundById(2)?.audioClip);
        // A missing id would also give a clip, that of the first entry. Two different clips show
        // that ids 1 and 2 are not both served by the fallback.
        Assert.NotSame(m.GetBattleSoundAudioClipById(1), m.GetBattleSoundAudioClipById(2));
        // Every sound's button shows the one speaker picture.
        Assert.All(m.battleSoundList, s => Assert.Same(CosmeticArt.SoundSprite, s!.sprite));
    }

    [Fact]
    public void A_catalogue_entry_makes_its_picture_template_and_clip_once_on_the_first_read_and_a_set_value_wins()
    {
        // The factories below raise these counters when they run. The sprite counter is shared by
        // the frame and the sound.
        int sprites = 0, templates = 0, clips = 0;
        var picture = Sprite.Drawn("test frame", 4, 4, _ => { });
        var frame = new AvatarFrame { id = 9, MakeSprite = () => { sprites++; return picture; }, MakeFrameTemplate = () => { templates++; return SceneObject.CreateTemplate("Frame9", rect: true); } };
        var clip = new AudioClip("test", new float[8], 8000);
        var sound = new BattleSound { id = 9, MakeAudioClip = () => { clips++; return clip; }, MakeSprite = () => { sprites++; return picture; } };
        // Building the entries must not run a factory; only reading a property may.
        Assert.Equal((0, 0, 0), (sprites, templates, clips));

        Assert.Same(picture, frame.sprite);
        // The factory creates a new template at each run, so getting the same object twice already
        // shows that the first one was kept.
        Assert.Same(frame.frameTemplate, frame.frameTemplate);
        Assert.Same(clip, sound.audioClip);
        Assert.Same(clip, sound.audioClip);
        Assert.Same(picture, frame.sprite);
        Assert.Same(picture, sound.sprite);
        Assert.Same(picture, sound.sprite);
        // Two sprites are one for the frame and one for the sound, though each was read twice. The
        // template and the clip were made once each.
        Assert.Equal((2, 1, 1), (sprites, templates, clips));

        var other = new BattleSound { MakeAudioClip = () => { clips++; return clip; } };
        // Null counts as a set value: the getter returns it and leaves the factory alone, so the
        // clip counter stays at 1.
        other.audioClip = null;
        Assert.Null(other.audioClip);
        Assert.Equal(1, clips);
    }

    [Fact]
    public void Every_battle_sound_is_audible_and_peaks_below_minus_1_dbfs()
    {
        var m = Catalogue();
        Assert.All(m.battleSoundList, s =>
        {
            var clip = s!.audioClip!;
            Assert.InRange(clip.PeakDbfs, -12f, -1f);
            // InRange includes its limits, so a peak of exactly -1 has to be ruled out separately.
            Assert.NotEqual(-1f, clip.PeakDbfs);
            Assert.InRange(clip.Length, 0.5f, 4f);
        });
    }

    [Fact]
    public void An_id_the_catalogue_lacks_gets_the_first_entry_whatever_its_id_and_empty_entries_are_skipped()
    {
        var m = Catalogue();
        var seven = new AvatarFrame { id = 7 };
        var first = new AvatarFrame { id = 42 };
        // The list holds a gap and a duplicate id on purpose. Looking for 7 must pass the null and
        // stop at the first of the two entries with that id, while 99 matches nothing and ends at
        // the entry with id 42.
        m.avatarFrameList = [first, null, seven, new AvatarFrame { id = 7 }];
        Assert.Same(seven, m.GetAvatarFrameById(7));
        Assert.Same(first, m.GetAvatarFrameById(99));
        // The fallback entry has neither a template nor a factory for one, so null comes through
        // without an exception.
        Assert.Null(m.GetAvatarFrameTemplateById(99));

        var sound = new BattleSound { id = 3 };
        m.battleSoundList = [null, sound];
        Assert.Same(sound, m.GetBattleSoundById(3));
        // The first element is the fallback even when it is empty.
        Assert.Null(m.GetBattleSoundById(5));

        // With empty lists there is no first entry to fall back to, and the lookups answer null.
        m.avatarFrameList = [];
        m.battleSoundList = [];
        Assert.Null(m.GetAvatarFrameById(0));
        Assert.Null(m.GetBattleSoundAudioClipById(0));
    }

    [Fact]
    public void A_second_catalogue_removes_its_own_object()
    {
        var first = Catalogue();
        var second = new SceneObject("Again").AddComponent<InventoryManager>();
        // The newcomer finds an instance in place and is gone after this step; the first one stays
        // registered.
        game.Step();
        Assert.Same(first, InventoryManager.instance);
        Assert.False(second.Exists());
    }

    [Fact]
    public void The_login_reply_sets_the_frame_and_address_and_one_without_user_data_leaves_them_empty()
    {
        GlobalsInventario.SetConfigData(new Usuario.UsuarioVantorLogin { UserData = new Usuario.UserData { frameId = 5, Avatar = "https://x/a.png" } });
        Assert.Equal(5, GlobalsInventario.FrameId);
        Assert.Equal("https://x/a.png", GlobalsInventario.AvatarURL);
        // The values of the first reply are still set here, so the 0 and the empty address show
        // that they were overwritten.
        GlobalsInventario.SetConfigData(new Usuario.UsuarioVantorLogin { UserData = null });
        Assert.Equal(0, GlobalsInventario.FrameId);
        Assert.Equal("", GlobalsInventario.AvatarURL);
        // Gives the null reply below something to clear; after the previous call the frame is
        // already 0.
        GlobalsInventario.FrameId = 3;
        GlobalsInventario.SetConfigData(null);
        Assert.Equal(0, GlobalsInventario.FrameId);
    }

    [Fact]
    public void Logout_empties_the_login_frame_but_keeps_both_inventory_texts()
    {
        Globals.inventory = "3,7/2/0";
        Globals.appliedInventory = "7/2/0";
        GlobalsInventario.FrameId = 7;
        // Only the frame taken from the login is reset. The owned and applied texts must survive a
        // logout unchanged.
        Globals.Clear();
        Assert.Equal(0, GlobalsInventario.FrameId);
        Assert.Equal("3,7/2/0", Globals.inventory);
        Assert.Equal("7/2/0", Globals.appliedInventory);
    }

    [Fact]
    public void A_copy_shares_one_list_so_an_item_added_to_either_is_in_both()
    {
        var a = new PlayerInventorio();
        var b = new PlayerInventorio();
        b.AddItem(new InventarioLojaItem { Id = 1 });
        // From here both objects hold the same list. Item 2 goes in through one and item 3 through
        // the other, and each is found from the opposite side.
        a.ApplyCopy(b);
        a.AddItem(new InventarioLojaItem { Id = 2 });
        b.AddItem(new InventarioLojaItem { Id = 3 });
        Assert.Same(a.Itens, b.Itens);
        Assert.True(b.HasItem(2));
        Assert.True(a.HasItem(3));
        Assert.True(a.DontHaveItem(4));
        // Copying from null leaves the list as it was, with items 1, 2 and 3.
        a.ApplyCopy(null);
        Assert.Equal(3, a.Itens.Count);
    }
}

/// <summary>An offline match sounds a battle sound as each turn begins.</summary>
public sealed class InventoryMatchSoundTests : FreshWorldTest
{
    /// <summary>
    /// Notes each started clip and passes every call on to a silent backend. The voice numbers come
    /// from that inner backend, so later updates and stops refer to voices it knows.
    /// </summary>
    private sealed class Recording : IAudioBackend
    {
        private readonly NullAudioBackend inner = new();
        public List<(AudioClip Clip, float Gain, float Pitch)> Started { get; } = new();
        public string Name => inner.Name;
        public bool IsAudible => false;
        public int Start(AudioClip clip, float gain, float pitch)
        {
            Started.Add((clip, gain, pitch));
            return inner.Start(clip, gain, pitch);
        }
        public void Update(int voice, float gain, float pitch) => inner.Update(voice, gain, pitch);
        public void Restart(int voice) => inner.Restart(voice);
        public void Stop(int voice) => inner.Stop(voice);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void Each_new_turn_of_an_offline_bots_match_plays_the_first_battle_sound()
    {
        var device = new Recording();
        using var f = new GameSceneFixtureWithAudio(device);
        // The catalogue has to exist before the match starts, since the expected clip is taken
        // from it.
        var manager = new SceneObject("InventoryManager").AddComponent<InventoryManager>();
        f.Game.Step();
        var fallback = manager.GetBattleSoundAudioClipById(0)!;
        var server = f.StartBots(3, 5);
        int turnsSeen = 0;
        Player? last = null;
        // A turn is counted when the current player is a different object from the last one seen,
        // so two turns running by the same player count as one. The match must reach four such
        // changes within the 20000 limit, or the assertion fails.
        Assert.True(f.Host.StepUntil(() =>
        {
            var current = f.Controller.gs?.currentPlayer;
            if (current is not null && !ReferenceEquals(current, last))
            {
                last = current;
                turnsSeen++;
            }
            return turnsSeen >= 4;
        }, 20000));
        // Other sounds of the match reach the same backend, so only clips named as battle sounds
        // are kept.
        var battle = device.Started.Where(s => s.Clip.Name.StartsWith("BattleSound", StringComparison.Ordinal)).ToList();
        Assert.True(battle.Count >= 3, "battle sounds: " + battle.Count);
        Assert.All(battle, s =>
        {
            Assert.Same(fallback, s.Clip);
            Assert.Equal(1f, s.Pitch);
        });
        // An error raised inside the host does not fail the test by itself; the fixture collects
        // it and this line reports it.
        Assert.Empty(f.Errors);
        GC.KeepAlive(server);
    }

    // The game scene of a host whose audio is the recording device.
    private sealed class GameSceneFixtureWithAudio : IDisposable
    {
        public GameHost Game { get; } = new();
        public EngineHost Host => Game.Host;
        public List<Exception> Errors { get; } = new();

        /// <summary>
        /// The order counts: the error handler comes first so that loading errors are caught, and
        /// the audio device is installed before the scene that will use it. The mode scene is
        /// registered with an empty builder so that its name can be loaded, and the last step lets
        /// the game scene come up.
        /// </summary>
        public GameSceneFixtureWithAudio(IAudioBackend device)
        {
            Host.UnhandledError += (e, _) => Errors.Add(e);
            AudioSystem.Install(Host, device);
            GameScene.Register(Host);
            Host.Scenes.Register(ChooseModeScene.Name, _ => { });
            Host.Scenes.LoadScene(GameScene.Classic);
            Game.Step();
        }

        public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no controller");

        /// <summary>
        /// Seeds the shared random sources and the server's own generator with one value, so a run
        /// can be repeated. Three seats give Seat0 to Seat2 with the first three colours, so the
        /// number of seats may not exceed the colour list. The server is built on the controller
        /// and then handed to it.
        /// </summary>
        public LocalServer StartBots(int seats, ulong seed)
        {
            RandomSources.Seed(seed);
            var colors = VantorColor.LIST;
            var players = Enumerable.Range(0, seats).Select(i => new Player(i, "Seat" + i, colors[i], false, i, null, 0)).ToList();
            var server = new LocalServer(Controller, players, new GameRandom(seed));
            Controller.SERVER = server;
            return server;
        }

        public void Dispose() => Game.Dispose();
    }
}
