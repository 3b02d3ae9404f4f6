using DervinUtil;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Rankings;

/// <summary>A fixed wall clock for the month list.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A player logged in against both fakes on a map, with the rankings popup opened from the popup stack.</summary>
internal sealed class RankingRig : IDisposable
{
    public readonly OnlineLobby Lobby = new();
    public readonly List<string> ErrorPopups = new();

    public RankingRig(MapType map = MapType.CLASSIC, string nickname = "ANA", DateTime? utcNow = null)
    {
        Lobby.LogInToHome(map, nickname);
        Tools.Clock = new FixedClock(new DateTimeOffset(utcNow ?? new DateTime(2026, 12, 27, 15, 0, 0, DateTimeKind.Utc)));
        ShowPopupEvents.FireErrorPopup.ObserveEvent(text => ErrorPopups.Add(text));
    }

    public FakeWebApi Web => Lobby.Fakes.Web!;

    public PopupRankingNovo Popup { get; private set; } = null!;

    public void Dispose()
    {
        Lobby.Dispose();
        Assert.Empty(Lobby.Errors);
    }

    /// <summary>Opens the popup and waits for its first list to be drawn.</summary>
    public PopupRankingNovo Open()
    {
        var o = PopupManager.instance.OpenPopup(PopupRankingNovo.PopupName, true);
        Popup = o.GetComponent<PopupRankingNovo>()!;
        Settled();
        Lobby.Step(40);
        return Popup;
    }

    public ServerManagerProxy Proxy => ((ServerManagerProxySO)Popup.proxy!).proxy;

    /// <summary>Steps until nothing is asked for, every row routine has ended and no waiting veil is up.</summary>
    public void Settled() =>
        Lobby.Drive(() => Popup.pending is null && !Waiting() && PanelsService.WindowsManager?.Processing is null, "the drawn list");

    public static bool Waiting() => ShowWaitingHandler.SINGLETON is { } h && h.datas.Any(d => !d.Ended);

    /// <summary>A player's click on a toggle or an arrow, then the list it asks for.</summary>
    public void Click(Component c)
    {
        Lobby.Click(c.SceneObject);
        Settled();
    }

    public List<RankingPosition> PlayerRows() => Rows<RankingPosition>(Popup.contentTransformPlayer!);

    public List<ItemClan> ClanRows() => Rows<ItemClan>(Popup.contentTransformClan!);

    private static List<T> Rows<T>(Transform content) where T : Component =>
        content.Children.Select(c => c.SceneObject.GetComponent<T>()).Where(r => r.Exists() && r!.SceneObject.ActiveSelf).Select(r => r!).ToList();

    public int Asked(string path) => Web.Count(FakeWebApi.Api + path);
}
