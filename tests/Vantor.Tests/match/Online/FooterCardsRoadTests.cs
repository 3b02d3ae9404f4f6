using System.Diagnostics;
using Engine;
using Engine.Ui;
using Fakes;
using Fakes.Clans;
using Vantor.devtools;
using Vantor.Tests.account.Login;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.match.Online;

/// <summary>
/// ANA and BETO log in over the same fakes, join the ranked queue from their homes and play
/// with a server bot: the bars show each player's account card (picture, frame, clan, VIP mark)
/// beside the name and rank the match gives, and the card of the player on turn follows the turn.
/// </summary>
public sealed class FooterCardsRoadTests
{
    /// <summary>What an account wears: one of the fakes' photos, a frame and a rank.</summary>
    private sealed record Look(string Name, int Photo, int Frame, int Rank)
    {
        public string PhotoName => "Photo" + Photo.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".jpg";

        // The fakes' photos: one colour per number, with a lighter diagonal.
        public Color Picture => Color.FromBytes((byte)(30 * Photo), 90, 160, 255);
    }

    private static readonly Look Ana = new("ANA", 2, 5, 3), Beto = new("BETO", 5, 2, 4);

    [Fact]
    public void A_running_online_match_shows_the_players_cards_on_both_bars()
    {
        using var fakes = FakeServers.Start(new FakeOptions { FastPace = true, RankedMatches = true, RankedCountdown = 2, MatchSeed = 7 }, TextWriter.Null);
        ClanDemo.Seed(fakes.Accounts);
        foreach (var who in new[] { Ana, Beto })
        {
            var account = fakes.Accounts.Find(who.Name)!;
            account.Avatar = who.PhotoName;
            account.FrameId = who.Frame;
            account.Rank = who.Rank;
        }
        using var ana = new OnlineLobby(fakes: fakes);
        ana.LogInToHome(MapType.CLASSIC, "ANA");
        using var beto = new OnlineLobby(fakes: fakes);
        beto.LogInToHome(MapType.CLASSIC, "BETO");
        foreach (var (client, name) in new[] { (ana, "ANA"), (beto, "BETO") })
        {
            // As a player does: the button is pressed once the home has settled (the clan's chat
            // joined) and no waiting indicator has covered it for half a second.
            int clear = 0;
            Drive(ana, beto, () => On(client, () =>
            {
                bool free = MainMenuHomeController.instance is { IsUnlocked: true } h && ScreenBoxes.Reachable(h.PlayRankedButton!)
                    && SFS.Vantor?.sfs?.LastJoinedRoom?.Name.StartsWith("C_", StringComparison.Ordinal) == true;
                clear = free ? clear + 1 : 0;
                return clear > 30;
            }), name + "'s ranked button");
            client.Click(On(client, () => MainMenuHomeController.instance!.PlayRankedButton!));
            Drive(ana, beto, () => InRankedRoom(fakes, name), name + " in the ranked queue");
        }
        Drive(ana, beto, () => Started(ana) && Started(beto), "the ranked match on both", OnlineRig.MatchSceneCeiling);

        // The own bar: the account's picture, frame and clan; the name and the rank of the match.
        Drive(ana, beto, () => On(ana, () => Shows(Bar.MainPlayerWidget!, Ana, clan: true)), "ANA's own card");
        On(ana, () =>
        {
            Assert.Equal("ANA", Bar.nameText!.Value);
            Assert.Equal(Bar.patentsName[Ana.Rank - 1], Bar.patentText!.Value);
            Assert.Same(Bar.patents[Ana.Rank - 1], Bar.patentImage[0]!.Sprite);
            Assert.True(Bar.patentImage[0]!.SceneObject.ActiveInHierarchy);
            return 0;
        });

        // The waiting bar on ANA's screen shows whoever is on turn: BETO's card while he plays (his
        // agent waits for it), then the bot's, with nothing of BETO's left on it.
        int betoId = fakes.Accounts.Find("BETO")!.IdVantor;
        var agents = new Dictionary<OnlineLobby, RoadAgent> { [ana] = new(), [beto] = new() };
        bool betoSeen = false, botSeen = false;
        var watch = Stopwatch.StartNew();
        while (!botSeen)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 3 * OnlineRig.Ceiling, "the bot's turn after BETO's never came on ANA's screen; BETO's seen: " + betoSeen);
            var current = On(ana, () => GameController.Instance?.gs?.currentPlayer);
            Assert.False(On(ana, () => GameController.Instance is null), "the match ended before the bot's turn came after BETO's");
            if (current?.idVantor == betoId && !betoSeen)
            {
                Drive(ana, beto, () => On(ana, () => Shows(Bar.EnemiesPlayerWidget!, Beto, clan: true)), "BETO's card on ANA's waiting bar");
                On(ana, () =>
                {
                    Assert.Equal("BETO", Bar.nameTextWait!.Value);
                    Assert.Equal(Bar.patentsName[Beto.Rank - 1], Bar.patentTextWait!.Value);
                    return 0;
                });
                betoSeen = true;
            }
            else if (current is { idUsuario: <= 0 } bot && betoSeen)
            {
                On(ana, () =>
                {
                    var card = Bar.EnemiesPlayerWidget!;
                    Assert.NotEqual(Beto.Picture, card.PlayerIcon!.Texture!.GetPixel(1, 0));
                    Assert.Equal(0, card.framePivot!.Transform.Children.Count(c => !c.SceneObject.IsDestroyed));
                    Assert.False(card.ClanContainer!.ActiveSelf);
                    Assert.Equal(bot.GetName, Bar.nameTextWait!.Value);
                    return 0;
                });
                botSeen = true;
            }
            foreach (var (client, agent) in agents)
            {
                client.Host.MakeCurrent();
                if (GameController.Instance is { } gc) agent.Step(gc);
                client.Host.Step(1f / 60f);
            }
            Thread.Yield();
        }
    }

    private static Footer Bar => GameController.Instance!.footer!;

    // The picture arrived, the frame is the account's, the clan shows or not.
    private static bool Shows(PlayerWidgetController card, Look who, bool clan)
    {
        if (card.PlayerIcon!.Texture is not { Width: 64 } picture || picture.GetPixel(1, 0) != who.Picture) return false;
        var frames = card.framePivot!.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).ToList();
        if (frames.Count != 1 || !frames[0].SceneObject.Name.StartsWith("Frame" + who.Frame, StringComparison.Ordinal)) return false;
        return !clan || (card.ClanContainer!.ActiveInHierarchy && card.BadgeController!.ClanTag!.Value.Contains("LOB", StringComparison.Ordinal));
    }

    private static bool InRankedRoom(FakeServers fakes, string name) =>
        fakes.Game!.Rooms.Any(r => r.Name.StartsWith("R_", StringComparison.Ordinal) && r.Users.Any(u => u.Name.Equals(name, StringComparison.OrdinalIgnoreCase)));

    private static bool Started(OnlineLobby client) => On(client, () => GameController.Instance is { SERVER: ZoltSFS, draftFinished: true, gs.currentPlayer: not null });

    private static string Where(OnlineLobby client) => On(client, () => client.Active + " " + (GameController.Instance is { } gc ? "match " + gc.SERVER?.GetType().Name + " " + gc.draftFinished : "no match")
        + " popups " + PopupManager.popupStack.Count + " top " + (PopupManager.popupStack.Count > 0 ? PopupManager.popupStack.Peek()?.Name : "-")
        + " room " + SFS.Vantor?.sfs?.LastJoinedRoom?.Name);

    private static T On<T>(OnlineLobby client, Func<T> read)
    {
        client.Host.MakeCurrent();
        return read();
    }

    /// <summary>Steps both clients until the condition holds, under the safety net.</summary>
    private static void Drive(OnlineLobby a, OnlineLobby b, Func<bool> done, string what, double ceiling = OnlineRig.Ceiling)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > ceiling) throw new TimeoutException("timed out waiting for " + what + " (" + Where(a) + " / " + Where(b) + ")");
            Thread.Yield();
            foreach (var client in new[] { a, b })
            {
                client.Host.MakeCurrent();
                client.Host.Step(1f / 60f);
            }
        }
    }
}
