using System.Text.Json.Nodes;
using Engine;
using Fakes.Accounts;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>
/// A host on the fake web API with empty clan models, a services root with the content
/// catalogue and the store items loaded, and helpers to log in as a demo account and read
/// what the window manager showed.
/// </summary>
public abstract class ClanRestTest : RestTest
{
    protected ClanRestTest(RestWebFixture fixture) : base(fixture)
    {
        web.ResetClans();
        OnLoop(() =>
        {
            new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            var root = new SceneObject("Services").AddComponent<QServices>();
            root.InitializeOnStart = false;
            new SceneObject("Content").AddComponent<ContentService>();
        });
        game.Step();
    }

    protected ClanWorld World => web.Accounts.Clans;

    protected Account Account(string nickname) => web.Accounts.Find(nickname) ?? web.Accounts.Add(nickname);

    /// <summary>Holds the account's token and id, as a finished login leaves them.</summary>
    protected Account As(string nickname)
    {
        var a = Account(nickname);
        HoldTokenOf(nickname);
        Globals.playerId = a.AccountId;
        return a;
    }

    /// <summary>Loads the catalogue and the store items, as the services root does at start.</summary>
    protected void LoadStore()
    {
        Assert.True(Await(() => ContentService.Instance!.Initialize(false)));
        Assert.True(Await(() => StoreService.Initialize(false)));
        CloseWindows();
    }

    protected static StoreItemDTO Badge(int n) => StoreService.GetStoreItems()!.First(i => i.ContentId == FakeWebApi.Badges[n - 1].Id);

    /// <summary>The body of the warning on show; null when none is.</summary>
    protected static string? Warning()
    {
        var window = PanelsService.WindowsManager?.Warning;
        return window.Exists() && window.ActiveInHierarchy ? window.GetComponent<PopupWarningController>()?.BodyRich?.Value : null;
    }

    protected static string ErrorText(ZoltTypes.ErrorCodes code) => LanguageManager.TextById(ZoltTypes.ErrorTextKey(code)) ?? code.ToString();

    protected static string SuccessText(ZoltTypes.SuccessCode code) => LanguageManager.TextById(ZoltTypes.SuccessTextKey(code)) ?? code.ToString();

    /// <summary>Whether the processing overlay is still up once its close animation has had its time.</summary>
    protected bool Processing()
    {
        Settle(40);
        return PanelsService.Instance?.IsProcessing() ?? false;
    }

    /// <summary>Closes the warning and the overlay, so the next check sees only what follows.</summary>
    protected void CloseWindows()
    {
        PanelsService.Instance?.HideProcessing(true);
        PanelsService.Instance?.Close(Models.WindowType.Warning, true, true);
        Settle(30);
    }

    /// <summary>The bodies the fake received on a path, as JSON.</summary>
    protected JsonNode? LastBody(string path) => web.Requests.Last(r => r.Path == path).Body is { Length: > 0 } b ? JsonNode.Parse(b) : null;
}
