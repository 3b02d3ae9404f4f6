using Engine;
using Fakes.Clans;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.clans;

/// <summary>Two clients on their own hosts over the same fakes: an older clan's invitation reaches the invited player's header.</summary>
public sealed class OlderClanRoad
{
    // Runs the action inside the host's next frame, as its own code runs.
    private static T OnLoop<T>(OnlineLobby client, Func<T> read)
    {
        T value = default!;
        bool ran = false;
        client.Host.SyncContext.Post(_ =>
        {
            value = read();
            ran = true;
        }, null);
        client.Step();
        Assert.True(ran);
        return value;
    }

    private static bool AlertOf(OnlineLobby client) => OnLoop(client, () => Header.HAS_CLAN_ALERT && Header.Instance?.alertClan is { ActiveSelf: true });

    [Fact]
    public void A_moderators_invitation_raises_the_invited_players_alert_and_a_forged_one_raises_nothing()
    {
        using var caio = new OnlineLobby();
        ClanDemo.Seed(caio.Fakes.Accounts);
        caio.LogInToHome(MapType.CLASSIC, "CAIO");
        using var ana = new OnlineLobby(fakes: caio.Fakes);
        ana.LogInToHome(MapType.CLASSIC, "ANA");
        var game = caio.Fakes.Game!;

        // BETO, a member without the right, names CAIO: the server drops it.
        var beto = new GameServerClient();
        beto.Connect("127.0.0.1", game.Port);
        caio.Drive(() => { beto.ProcessEvents(); return beto.IsConnected; }, "BETO's connection");
        beto.Login("BETO", "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", game.Accounts.IssueToken("BETO")));
        caio.Drive(() => { beto.ProcessEvents(); return beto.MySelf is not null; }, "BETO's login");
        beto.SendExtensionRequest("clanInvite", SFSObject.NewInstance().PutText("n", "CAIO"));
        caio.Drive(() => game.Requests.Any(r => r.Command == "clanInvite"), "the forged invitation at the server");
        caio.Step(60);
        Assert.False(AlertOf(caio));

        // ANA, who moderates Lobos, adds CAIO through her add-member popup.
        OnLoop(ana, () =>
        {
            var clan = Globals.playerClan;
            Assert.Equal("LOB", clan.Tag);
            var add = PopupManager.instance.OpenPopup(PopupEditClan.PopupAddMember, true).GetComponent<PopupAddClanMember>()!;
            add.inputFieldNickname!.Text = "CAIO";
            add.OnClickRequest();
            return true;
        });
        ana.Drive(() => game.Requests.Count(r => r.Command == "clanInvite") == 2, "ANA's clan invitation at the server");
        caio.Drive(() => AlertOf(caio), "CAIO's clan alert");
        var world = caio.Fakes.Accounts.Clans;
        lock (world.Gate)
            Assert.Equal(1, world.Older.Single(c => c.Tag == "LOB").Members[caio.Fakes.Accounts.Find("CAIO")!.AccountId].Status);
        beto.Disconnect();
    }
}
