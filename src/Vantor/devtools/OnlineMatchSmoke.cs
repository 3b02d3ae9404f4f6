using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// An online match staged in the real game scene for the smoke shots: the state built as a
/// "gameStart" with player records builds it, an authority that reads as online and sends
/// nothing, and a few chat lines of the match room with the chat open.
/// </summary>
public static class OnlineMatchSmoke
{
    private const int Me = 501;
    private static readonly (int Id, string Name)[] Seats = [(Me, "ANA"), (502, "BETO"), (0, "Bot Zé")];
    private static readonly string[] Pictures = ["Photo01.jpg", "Photo04.jpg", ""];

    /// <summary>What a staged online match shows once its board is revealed.</summary>
    public enum Moment { Chat, Won, Lost, Left, ConnectionLost }

    public static void Begin() => Begin(Moment.Chat);

    public static void Begin(Moment moment)
    {
        if (GameController.Instance is not { } gc) return;
        StagedWeb.PointAtNothing();
        StageUsers();
        var records = SFSArray.NewInstance();
        for (int i = 0; i < Seats.Length; i++)
            records.AddObject(SFSObject.NewInstance().PutText("name", Seats[i].Name).PutInt("color", i).PutInt("idZolt", 100 + i)
                .PutInt("idVantor", Seats[i].Id).PutInt("team", -1).PutInt("level", 5 + i).PutInt("patente", 2).PutInt("patenteRomano", 2)
                .PutInt("cards", i).PutText("avatar", Pictures[i]));
        var board = SFSArray.NewInstance();
        var random = new GameRandom(7);
        int n = 0;
        foreach (var t in Territory.LIST)
        {
            if (t.IsWildcard) continue;
            board.AddObject(SFSObject.NewInstance().PutInt("t", t.id).PutInt("o", Seats[n++ % Seats.Length].Id).PutInt("a", random.Range(1, 7)));
        }
        var gs = new GameState(Me, board, 1, records);
        GameController.CheckIfPlayingWithTeams(gs.players);
        gc.SERVER = new StagedServer();
        gc.gs = gs;
        var step = new SceneObject("OnlineSmokeStep");
        step.AddComponent<WhenRevealed>().Then = moment switch
        {
            Moment.Chat => () => Chat(gc),
            Moment.Won => () => Win(gc, Me),
            Moment.Lost => () => Win(gc, 502),
            Moment.Left => () => Left(gc),
            _ => () => ConnectionLost(gc),
        };
    }

    // The account records the bar's cards look up, as a run that had fetched them keeps them, and their pictures.
    private static void StageUsers()
    {
        AvatarSmoke.SeedAvatarCache();
        if (ContentService.Instance is { } content)
            foreach (var (picture, i) in new[] { (Pictures[0], 1), (Pictures[1], 4) })
                if (!content.EmbededContentImages.Exists(e => e?.AppIdentifier == picture))
                    content.EmbededContentImages.Add(new Models.EmbededContentImage { AppIdentifier = picture, Image = AvatarSmoke.Portrait(i) });
        USerService.UsersCached =
        [
            new BasicUserDTO { UserId = 100, UserVantorId = Me, Username = "ANA", Avatar = Pictures[0], Patent = 2, VIP = true, FrameId = 1 },
            new BasicUserDTO { UserId = 101, UserVantorId = 502, Username = "BETO", Avatar = Pictures[1], Patent = 2, FrameId = 6 },
        ];
    }

    // The winner on turn takes the last territory: the banner, then the end screen.
    private static void Win(GameController gc, int winner)
    {
        // The server's results, as "endGame" gives them: the winner first.
        EndGameController.PlayerPackage = gc.gs!.players.OrderBy(p => p.idVantor == winner ? 0 : 1).Select((p, i) => new EndGamePlayerPackage
        {
            id = p.idVantor, idUsuario = p.idUsuario, points = p.idVantor == winner ? 10 : 0, totalPoints = 400 + 10 * i, rank = i + 1,
            objectiveId = p.objective?.id ?? 0, patent = 2, rankingPoints = 1000 - 20 * i, lastUpdateTime = "27/12 14:00",
        }).ToDictionary(r => r.id);
        // A later round, then the winning placement once the turn has been applied.
        gc.gs!.currentPlayer = gc.gs.players[0];
        gc.StartNewTurnResponse(winner, [.. Enumerable.Repeat(0, Continent.LIST.Count), 0]);
        var own = gc.gs.territoryStates.First(t => t.owner?.idVantor == winner).territory!.id;
        var step = new SceneObject("OnlineSmokeWin");
        step.AddComponent<WhenRevealed>().Then = () => gc.FortifyResponse(own, 5, gc.gs.GetPlayer(winner)?.objective?.id ?? 0);
    }

    // BETO left the match: the others are told, and the bot plays his seat.
    private static void Left(GameController gc)
    {
        gc.gs!.currentPlayer = gc.gs.players[0];
        gc.StartNewTurnResponse(Me, [.. Enumerable.Repeat(0, Continent.LIST.Count), 4]);
        gc.PlayerDisconnectedResponse(502);
        gc.footer?.BtShowPlayers();
        gc.chatPanel?.OnClickOpenPanel();
    }

    private static void ConnectionLost(GameController gc)
    {
        gc.gs!.currentPlayer = gc.gs.players[0];
        gc.StartNewTurnResponse(Me, [.. Enumerable.Repeat(0, Continent.LIST.Count), 4]);
        if (gc.cameraHandler.Exists()) gc.cameraHandler.canClickMap = false;
        WaitingOverlay.Show();
    }

    private static void Chat(GameController gc)
    {
        // A later round: the first round's notice has been seen.
        gc.gs!.currentPlayer = gc.gs.players[0];
        gc.StartNewTurnResponse(502, [.. Enumerable.Repeat(0, Continent.LIST.Count), 4]);
        if (gc.chatPanel is not ZoltChatPanel chat) return;
        var lines = new (int Seat, string Text)[]
        {
            (1, "boa sorte a todos!"),
            (0, "valeu, igualmente"),
            (1, "a Ásia é minha <b>desta vez</b>"),
            (0, "veremos!"),
        };
        foreach (var (seat, text) in lines)
        {
            var user = new SFSUser(seat + 1, Seats[seat].Name, isItMe: seat == 0);
            user.SetVariable(new SFSUserVariable("idVantor", Seats[seat].Id));
            chat.UpdateChatRoll(user, gc.gs!.players[seat].zoltColor?.color ?? Color.White, text);
        }
        chat.OnClickOpenPanel();
    }

    /// <summary>Runs once, when the board has been revealed.</summary>
    private sealed class WhenRevealed : Component
    {
        public Action? Then;

        protected override void Update()
        {
            if (GameController.Instance is not { draftFinished: true }) return;
            var then = Then;
            Then = null;
            then?.Invoke();
            SceneObject.Destroy(SceneObject);
        }
    }

    private sealed class StagedServer : ServerInterface
    {
        public bool IsOnline => true;
        public void StopAtack(TerritoryState? selected) { }
        public void FortifyRequest(int territoryId, int amount) { }
        public void AttackRequest(int originId, int targetId) { }
        public void ResumeAtackEvent(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result) { }
        public void AttackPhaseEndRequest() { }
        public void MoveRequest(int originId, int targetId, int amount) { }
        public void EndTurnRequest() { }
        public void TradeInCardsRequest(List<int> cardIds) { }
    }
}
