/*
 * Checks the static Globals store from outside: a login reply made by Reply goes into
 * SetConfigData, and the tests read back the player, the configuration, the clan and the
 * inventory, then what Clear, Disconnect and LoadBuffer leave behind. The constructor places a
 * FakeServerManager in the scene, so the inventory request that SetConfigData sends is answered
 * within the same call. Globals keeps its state in static members, so each test starts from its
 * own GameHost and releases it in Dispose. The later tests cover the ordinal texts, the level
 * progress and the link to more games.
 */
using Engine;
using Quarnel;

namespace Vantor.Tests.ui.Globals;

using Globals = Vantor.Globals;

/// <summary>A REST client that answers the inventory request with a set text and counts the requests.</summary>
internal sealed class FakeServerManager : ServerManager
{
    /// <summary>
    /// Left at null, the callback receives null, which is how a failed request looks to Globals.
    /// </summary>
    public string? InventoryReply;
    /// <summary>
    /// Holds the version argument of each request in call order, so one assertion covers both the
    /// count and the value.
    /// </summary>
    public List<int> Versions = new();

    /// <summary>
    /// Calls back before it returns, so the inventory is already applied when SetConfigData comes
    /// back and a test needs no frame step in between.
    /// </summary>
    public override void GetInventory(int version, Action<string?> callback)
    {
        Versions.Add(version);
        callback(InventoryReply);
    }
}

internal sealed class FakeConnection : Vantor.Zolt.ZoltSFS
{
    /// <summary>
    /// The override counts and does not call the base method, so no real connection is needed to
    /// test Disconnect.
    /// </summary>
    public int Disconnects;
    public override void Disconnect() => Disconnects++;
}

public sealed class GlobalsTests : FreshWorldTest
{
    /// <summary>
    /// This and MakerToken are distinctive texts, so that a search through saved files cannot match
    /// them by chance.
    /// </summary>
    private const string Token = "tok-3f9a";
    private const string MakerToken = "vg-77c1";

    /// <summary>
    /// C# runs this initialiser before the constructor body, so the host exists when the fake
    /// client's scene object is made.
    /// </summary>
    private readonly GameHost game = new();
    private readonly FakeServerManager rest;

    /// <summary>
    /// The client must be in the scene before a test calls SetConfigData; otherwise Globals makes
    /// one of its own and the fake sees no request.
    /// </summary>
    public GlobalsTests() => rest = new SceneObject("ManagerServer").AddComponent<FakeServerManager>();

    /// <summary>
    /// Releases in reverse of use: the host goes first, then whatever the base class holds.
    /// </summary>
    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a complete reply whose arguments vary the parts that Globals treats conditionally. A
    /// clanStatus of 0 leaves the clan object out altogether, while another number sends the same
    /// clan with that status.
    /// </summary>
    private static Usuario.UsuarioVantorLogin Reply(int clanStatus = 0, bool bonus = true, bool withTournament = true, int quickPlay = 7) => new()
    {
        Jogador = new Usuario { AceitaReceberEmails = true, Token = Token, Bonus = bonus, NuBonusDiario = 4 },
        Novidade = new NovidadeModel(),
        TokenVantorGames = MakerToken,
        Torneio = withTournament ? new Torneio() : null,
        DarkFeature = new DarkFeaturesConfig(),
        UserData = new Usuario.UserData
        {
            Id = 12,
            IdVantorGames = 3400,
            Extrato = new Extrato { NuSaldoMoeda = 250 },
            Pontos = 150,
            Apelido = "Ana",
            Email = "ana@example.org",
            Avatar = "https://img.example.org/ana.png",
            IdAvatar = 5,
            IdPatente = 9,
            isElegivelVideo = true,
            Nivel = new Nivel { IdNivel = 2, NuXP = 100 },
            Conquistas = [new Achievement()],
            frameId = 8,
            Cla = clanStatus == 0 ? null : new UsuarioCla { Id = 44, Nome = "Lobos", Tag = "LB", IdEscudo = 3, IdStatus = clanStatus, MembersAmount = 12 },
        },
        Config = new Config
        {
            NuBonus1 = 1, NuBonus2 = 2, NuBonus3 = 3, NuBonus4 = 4, NuBonus5 = 10,
            limiteMoedas = 9999,
            gameIconsURL = "https://icons.example.org/",
            avatarURL = "https://avatars.example.org/",
            clanURL = "https://clans.example.org/",
            valorJogoRapido = quickPlay,
            Niveis = [new Nivel { IdNivel = 1, NuXP = 0 }, new Nivel { IdNivel = 2, NuXP = 100 }, new Nivel { IdNivel = 3, NuXP = 300 }],
            ListaAvatar = [new VantorAvatar { IdAvatar = 1, TxAvatar = "soldado" }, new VantorAvatar { IdAvatar = 2, TxAvatar = "general" }],
        },
    };

    [Fact]
    public void A_login_reply_fills_the_player_and_the_configuration()
    {
        // The reply has two fields, and the test follows appliedInventory, which must come out as
        // 4/7/0 in place of the starting 0/0/0.
        rest.InventoryReply = """{"inventory":"1/2","appliedInventory":"4/7/0"}""";
        int coinEvents = 0;
        // Subscribed before the reply, so the step of the balance from 0 to 250 is counted.
        Globals.onCoinsUpdate += () => coinEvents++;
        var reply = Reply();

        Globals.SetConfigData(reply);

        Assert.Same(reply, Globals.LoginData);
        Assert.True(Globals.AceitaReceberEmails);
        Assert.Same(reply.DarkFeature, Globals.DarkFeaturesConfig);
        Assert.Equal(8, GlobalsInventario.FrameId);
        Assert.Equal("https://img.example.org/ana.png", GlobalsInventario.AvatarURL);
        Assert.Equal(Token, Globals.playerToken);
        Assert.Same(reply.Novidade, Globals.gameNews);
        Assert.True(Globals.gameDailyBonus);
        Assert.Equal(4, Globals.gameDailyBonusDays);
        Assert.Equal(MakerToken, Globals.playerTokenVantorGames);

        Assert.Equal(12, Globals.playerId);
        Assert.Equal(3400, Globals.playerIdVantorGames);
        Assert.Equal(250m, Globals.playerCoins);
        Assert.Equal(1, coinEvents);
        Assert.Equal(150f, Globals.playerPoints);
        Assert.Equal("Ana", Globals.playerNickname);
        Assert.Equal(5, Globals.playerAvatarId);
        Assert.Equal(9, Globals.playerPatent);
        Assert.True(Globals.isElegivelVideo);
        Assert.Same(reply.UserData!.Nivel, Globals.playerLevel);
        Assert.Same(reply.UserData.Conquistas, Globals.playerAchievements);

        Assert.Equal([1m, 2m, 3m, 4m, 10m], Globals.gameDailyBonusEnergies);
        Assert.Equal(9999, Globals.gameMaxCoins);
        Assert.Equal("https://icons.example.org/", Globals.gameIconsURL);
        Assert.Equal("https://avatars.example.org/", Globals.gameAvatarURL);
        // SetConfigData also writes the address to storage, which is what lets LoadBuffer bring it
        // back on a later start.
        Assert.Equal("https://avatars.example.org/", Quarnel.Storage.Load<string>(StorageKeys.gameAvatarURL));
        // The reply carries 7 yet the cost reads 3, so the value is not taken over as it stands.
        Assert.Equal(3, Globals.gameQuickplayCost);
        Assert.Same(reply.Config!.Niveis, Globals.gameLevels);
        Assert.Equal(["soldado", "general"], Globals.gameAvatars.Select(a => a.TxAvatar));
        // Avatars are copied into new objects, unlike the level list above, which is the very
        // instance from the reply. Changing an avatar in Globals therefore leaves the reply alone.
        Assert.NotSame(reply.Config.ListaAvatar![0], Globals.gameAvatars[0]);
        Assert.Equal("https://clans.example.org/", Globals.gameClanURL);
        Assert.Same(reply.Torneio, Globals.gameTournament);

        // One login makes exactly one inventory request, with version 1.
        Assert.Equal([1], rest.Versions);
        Assert.Equal("4/7/0", Globals.appliedInventory);
    }

    /// <summary>
    /// Statuses 1 and 4 give a pending request, 2 gives a membership and 3 gives neither. The two
    /// results exclude each other in each row.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(4, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    public void The_clan_status_of_the_reply_makes_a_pending_request_or_a_membership(int status, bool pending, bool member)
    {
        Globals.SetConfigData(Reply(clanStatus: status));
        // The pattern does not match null, so a missing request counts as not pending, and a
        // present one must also carry the status that was sent.
        Assert.Equal(pending, Globals.playerClanPendent is { IdStatus: var s } && s == status);
        Assert.Equal(member, Globals.playerClan.Id == 44);
        if (member)
        {
            Assert.Equal("Lobos", Globals.playerClan.Nome);
            Assert.Equal("LB", Globals.playerClan.Tag);
            Assert.Equal(3, Globals.playerClan.IdEscudo);
            Assert.Equal(12, Globals.playerClan.MembersAmount);
        }
        else Assert.Equal(-1, Globals.playerClan.Id);
    }

    [Fact]
    public void What_a_reply_leaves_out_keeps_the_earlier_values_and_avatars_pile_up_until_logout()
    {
        // Set before the reply, so that a quick-play value of -1 can be seen to leave 5 in place.
        Globals.gameQuickplayCost = 5;
        Globals.SetConfigData(Reply(quickPlay: -1));
        Assert.Equal(5, Globals.gameQuickplayCost);
        var tournament = Globals.gameTournament;
        var features = Globals.DarkFeaturesConfig;

        // The second reply lacks the tournament, the features and the maker token, and says false
        // for the bonus. Each of these must leave the value of the first reply standing, so null,
        // an empty text and false mean no news here, not a reset.
        var second = Reply(bonus: false, withTournament: false);
        second.DarkFeature = null;
        second.TokenVantorGames = "";
        Globals.gameDailyBonus = true;
        Globals.SetConfigData(second);
        Assert.Same(tournament, Globals.gameTournament);
        Assert.True(Globals.gameDailyBonus);
        Assert.Same(features, Globals.DarkFeaturesConfig);
        Assert.Equal(MakerToken, Globals.playerTokenVantorGames);
        // Both replies bring two avatars and the list is appended to, not replaced: 2 + 2 = 4.
        // Clear is what empties it.
        Assert.Equal(4, Globals.gameAvatars.Count);

        Globals.Clear();
        Assert.Empty(Globals.gameAvatars);
    }

    /// <summary>
    /// Null takes the path of a failed request and the broken text the path of a parse error. Both
    /// must end without an exception and with the starting value 0/0/0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    public void A_failed_or_unreadable_inventory_reply_changes_nothing(string? reply)
    {
        rest.InventoryReply = reply;
        Globals.SetConfigData(Reply());
        Assert.Equal("0/0/0", Globals.appliedInventory);
    }

    [Fact]
    public void Without_a_REST_client_one_is_made_and_the_inventory_stays()
    {
        // The fake has to be gone before the reply arrives, so that SetConfigData meets a scene
        // without a client.
        SceneObject.DestroyImmediate(rest.SceneObject);
        Globals.SetConfigData(Reply());
        Assert.True(SceneObject.Find(ServerManager.ObjectName).Exists());
        Assert.Equal("0/0/0", Globals.appliedInventory);
    }

    [Fact]
    public void Clear_empties_the_player_the_password_and_the_tokens_and_keeps_the_configuration()
    {
        // The test keeps its own reference to the resolver, because Clear reaches it through
        // ClanBridge and empties its response.
        var resolver = new OldClanResolver { ClanRequestsResponse = [new ClanRequestDTO()] };
        ClanBridge.Resolver = resolver;
        // Status 2 makes the player a member, so there is a clan for Clear to remove.
        Globals.SetConfigData(Reply(clanStatus: 2));
        Globals.playerPassword = "s3cret";
        Globals.HasToRefreshEnergy = true;
        int coinEvents = 0;
        // Subscribed after the login, so the count covers just the fall from 250 to 0 and what the
        // second Clear does.
        Globals.onCoinsUpdate += () => coinEvents++;

        Globals.Clear();

        Assert.Null(Globals.LoginData);
        Assert.Null(Globals.AceitaReceberEmails);
        Assert.Null(resolver.ClanRequestsResponse);
        Assert.Equal(0, Globals.playerId);
        Assert.Equal("", Globals.playerNickname);
        Assert.Equal("", Globals.playerEmail);
        Assert.Equal("", Globals.playerAvatarUrl);
        // The level becomes an empty object and not null, so code that reads playerLevel.IdNivel
        // after a logout keeps working.
        Assert.Equal(0, Globals.playerLevel.IdNivel);
        Assert.Equal(0m, Globals.playerCoins);
        Assert.Equal("", Globals.playerToken);
        Assert.Equal("", Globals.playerTokenVantorGames);
        Assert.Equal("", Globals.playerPassword);
        Assert.False(Globals.HasToRefreshEnergy);
        Assert.Equal(-1, Globals.playerClan.Id);
        Assert.Empty(Globals.playerAchievements);
        Assert.Equal(0, GlobalsInventario.FrameId);
        Assert.Equal("", GlobalsInventario.AvatarURL);
        // The configuration outlives the session.
        Assert.Equal(9999, Globals.gameMaxCoins);
        Assert.Equal(3, Globals.gameLevels.Count);
        Assert.Equal("https://avatars.example.org/", Globals.gameAvatarURL);
        // The patent came with the player's data, yet Clear leaves it at 9, unlike the nickname or
        // the level.
        Assert.Equal(9, Globals.playerPatent);

        Globals.Clear();
        Assert.Equal(1, coinEvents); // the balance was already 0 the second time
    }

    [Fact]
    public void Every_avatar_write_fires_its_event_and_Clear_fires_it_each_time()
    {
        var seen = new List<Engine.Ui.Sprite?>();
        Globals.onPlayerAvatarUpdate += seen.Add;
        var picture = Engine.Ui.Sprite.Pill();
        Globals.playerAvatarSprite = picture;
        Globals.Clear();
        Globals.Clear();
        // The setter does not compare with the old value: the second Clear writes null over null
        // and still fires. Listeners must cope with null and with repeats, which the coin event
        // spares them.
        Assert.Equal([picture, null, null], seen);
        Assert.Null(Globals.playerAvatarSprite);
    }

    [Fact]
    public void The_coin_event_fires_only_on_a_change_and_not_at_all_while_energy_is_frozen()
    {
        int events = 0;
        Globals.onCoinsUpdate += () => events++;
        Globals.playerCoins = 10;
        Globals.playerCoins = 10;
        // The first write goes from 0 to 10 and fires; the second finds 10 already there and stays
        // silent.
        Assert.Equal(1, events);

        // With this flag set in the scene the coin setter drops the write itself, not just the
        // event, so 99 is lost and the balance stays at 10.
        new SceneObject("Debug").AddComponent<DebugUtil>().dontLoadEnergy = true;
        Globals.playerCoins = 99;
        Assert.Equal(10m, Globals.playerCoins);
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_new_level_shows_in_the_lobby_header_when_there_is_one()
    {
        // Written while no Header exists, to show that the setter copes without one. The second
        // write comes after the header was made and must reach its text.
        Globals.playerLevel = new Nivel { IdNivel = 4 };
        var header = new SceneObject("Header").AddComponent<Header>();
        Globals.playerLevel = new Nivel { IdNivel = 7 };
        Assert.Equal("7", header.levelText);
    }

    [Fact]
    public void Tokens_and_the_password_never_reach_a_file()
    {
        Globals.SetConfigData(Reply());
        Globals.playerPassword = "s3cret-pw";
        // Gives the preferences something to save. Without a file on disk the search below would
        // pass without having checked anything, which NotEmpty also guards against.
        LocalData.Set("volumeBGM", 1f);
        game.Host.Prefs.Save();
        // Reads the whole data folder, subfolders included, so a secret is found whichever file it
        // ended up in.
        var texts = Directory.EnumerateFiles(game.Root, "*", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, t => t.Contains(Token) || t.Contains(MakerToken) || t.Contains("s3cret-pw"));
    }

    [Fact]
    public void Disconnect_without_a_connection_changes_nothing()
    {
        Globals.SetConfigData(Reply());
        int events = 0;
        Globals.onCoinsUpdate += () => events++;
        bool detached = false;
        // Replaces the hook that cuts the match link, so the test can tell whether Disconnect got
        // that far.
        Globals.DetachMatchServer = () => detached = true;
        // No connection was set, so Disconnect must stop before it clears anything: the player
        // stays 12, and neither the coin event nor the hook runs.
        Globals.Disconnect();
        Assert.Equal(12, Globals.playerId);
        Assert.Equal(0, events);
        Assert.False(detached);
    }

    [Fact]
    public void Disconnect_clears_the_player_and_drops_the_connection_the_match_link_the_friends_and_the_clan_caches()
    {
        // Each thing that Disconnect has to drop is set up first, since a value that was already
        // null would prove nothing.
        Globals.SetConfigData(Reply());
        ClanService.UserClan = new ClanDTO();
        var connection = new SceneObject("SFS").AddComponent<FakeConnection>();
        SFS.Vantor = connection;
        LobbySession.Friends = new FriendsController(connection);
        bool detached = false;
        Globals.DetachMatchServer = () => detached = true;

        Globals.Disconnect();

        Assert.Equal(0, Globals.playerId);
        Assert.Equal(1, connection.Disconnects);
        // The local variable still refers to the component, so Exists tells that it was destroyed
        // in the scene and not merely cut off.
        Assert.False(connection.Exists());
        Assert.Null(SFS.Vantor);
        Assert.Null(LobbySession.Friends);
        Assert.True(detached);
        Assert.Null(ClanService.UserClan);
    }

    [Fact]
    public void The_avatar_address_is_restored_from_storage_once_per_process()
    {
        Quarnel.Storage.Save(StorageKeys.gameAvatarURL, "https://saved.example.org/");
        Globals.LoadBuffer();
        Assert.Equal("https://saved.example.org/", Globals.gameAvatarURL);
        // Blanking the address separates two causes: if the second LoadBuffer looked at the empty
        // value, it would load again. It stays empty because the first call already used up the
        // single load.
        Globals.gameAvatarURL = "";
        Globals.LoadBuffer();
        Assert.Equal("", Globals.gameAvatarURL);
    }

    [Fact]
    public void A_known_address_wins_and_a_damaged_file_is_swallowed()
    {
        Globals.gameAvatarURL = "https://known.example.org/";
        Quarnel.Storage.Save(StorageKeys.gameAvatarURL, "https://saved.example.org/");
        // Storage holds another address, but one that is already set is not overwritten.
        Globals.LoadBuffer();
        Assert.Equal("https://known.example.org/", Globals.gameAvatarURL);

        // A new start on the same data folder: a fresh world.
        using var fresh = new GameHost(game.Root);
        // The file is named after the storage key and now holds two bytes that cannot be read as a
        // saved address. LoadBuffer must swallow the error and leave the address empty.
        File.WriteAllBytes(game.DataPath(nameof(StorageKeys.gameAvatarURL)), [0xDE, 0xAD]);
        Globals.LoadBuffer();
        Assert.Equal("", Globals.gameAvatarURL);
    }

    /// <summary>
    /// The last two digits decide before the last one: 111 ends in 11 and gives th, while 101 ends
    /// in 01 and gives st. Zero falls to th.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(113, "113th")]
    [InlineData(0, "0th")]
    public void English_ordinals_follow_the_last_digit_except_eleven_to_thirteen(int n, string text)
    {
        LanguageManager.AtualLang = SystemLanguage.English;
        Assert.Equal(text, Globals.GetOrdinalNumber(n, 'o'));
    }

    /// <summary>
    /// Both o and º give º, both a and ª give ª, and another character gives the bare number. There
    /// is no exception for 11 to 13 here.
    /// </summary>
    [Theory]
    [InlineData(22, 'o', "22º")]
    [InlineData(1, 'º', "1º")]
    [InlineData(2, 'a', "2ª")]
    [InlineData(5, 'ª', "5ª")]
    [InlineData(3, 'x', "3")]
    public void Portuguese_ordinals_follow_the_gender_character(int n, char gender, string text)
    {
        LanguageManager.AtualLang = SystemLanguage.Portuguese;
        Assert.Equal(text, Globals.GetOrdinalNumber(n, gender));
    }

    /// <summary>
    /// With thresholds 0, 100 and 300, 150 points lie 50 into a span of 200, which gives 0.25, and
    /// 299 gives 199 / 200 = 0.995. Exactly 100 starts the next span at 0. From the last threshold
    /// on the share stays 1, and negative points give 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(299f, 0.995f)]
    [InlineData(300f, 1f)]
    [InlineData(5000f, 1f)]
    [InlineData(-20f, 0f)]
    public void Level_progress_is_the_share_of_the_way_to_the_next_threshold(float points, float share)
    {
        Globals.gameLevels = [new Nivel { NuXP = 0 }, new Nivel { NuXP = 100 }, new Nivel { NuXP = 300 }];
        Assert.Equal(share, Globals.GetNextLevelPercentage(points), 4);
    }

    /// <summary>
    /// The first threshold is 50, so 25 points are 25 / 50 = 0.5 of the way to it.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.5f)]
    [InlineData(-5f, 0f)]
    public void Below_the_first_threshold_progress_is_counted_from_zero(float points, float share)
    {
        Globals.gameLevels = [new Nivel { NuXP = 50 }, new Nivel { NuXP = 100 }];
        Assert.Equal(share, Globals.GetNextLevelPercentage(points), 4);
    }

    [Fact]
    public void Without_levels_the_progress_is_zero()
    {
        // No levels have been set here, so there is neither a threshold to look up nor a span to
        // divide by.
        Assert.Equal(0f, Globals.GetNextLevelPercentage(500));
    }

    [Fact]
    public void More_games_clicks_records_the_event_and_opens_the_makers_site()
    {
        var opened = new List<Uri>();
        // The opener is static and outlives the test, so it is put back in the finally block even
        // when an assertion fails.
        var before = Application.UrlOpener;
        Application.UrlOpener = u => { opened.Add(u); return true; };
        try
        {
            new SceneObject("Analytics").AddComponent<AnalyticsManager>();
            var analytics = support.RecordingAnalytics.Install();
            game.Step();
            Globals.ShowMoreGames(1);
            Globals.ShowMoreGames(7);
            // Both calls open the site, but just one event is recorded: 1 maps to the logo event
            // and 7 to none.
            Assert.Equal([AnalyticsManager.MoreGamesLogo], analytics.Names);
            Assert.Equal(2, opened.Count);
            Assert.Equal(new Uri(Globals.MoreGamesURL), opened[0]);
            // The click sound shows up in the cache of loaded effects, which is how the test knows
            // it was asked for.
            Assert.True(Quarnel.Audio.cachedSFXs.ContainsKey("Click"));
        }
        finally
        {
            Application.UrlOpener = before;
        }
    }
}
