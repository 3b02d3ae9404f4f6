using Engine;
using Engine.Ui;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;
using static Models;

namespace Vantor.Tests.clans;

/// <summary>A clan REST host with the clan service's windows registered, and helpers to open and click them.</summary>
public abstract class ClanScreenTest : ClanRestTest
{
    protected ClanScreenTest(RestWebFixture fixture) : base(fixture)
    {
        OnLoop(() =>
        {
            ClanTemplates.Register(game.Host.Resources);
            Vantor.Zolt.World.SetMapType(MapType.CLASSIC);
        });
    }

    protected static PanelsService Windows => PanelsService.Instance!;
    protected static WindowManagementModel Layers => PanelsService.WindowsManager!;

    protected SceneObject Template(string name) => game.Host.Resources.Load<SceneObject>(name)!;

    /// <summary>Opens a window of the current style on a layer and lets its first frames run.</summary>
    protected SceneObject Open(string name, WindowType type)
    {
        SceneObject? window = null;
        OnLoop(() => window = Windows.Process(new NavigationDefinition
        {
            TargetAction = WindowAction.Open, TargetType = type, TargetWindow = Template(name + "Classic"), UseBlackOut = true, CloseIfOpen = true,
        }));
        Settle();
        return window!;
    }

    protected void Click(SceneObject? button)
    {
        Assert.True(button.Exists(), "no button");
        var b = button!.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(button.ActiveInHierarchy, button.Name + " is hidden");
        OnLoop(() => b!.OnClick.Invoke());
        Settle();
    }

    protected static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;

    /// <summary>Seeds a clan of the fake with the player in it at this role and makes it the player's clan.</summary>
    protected ServiceClan Member(string nickname, int role, string clan = "Lobos", string tag = "LOB")
    {
        var me = As(nickname);
        var owner = Account(nickname == "ANA" ? "BETO" : "ANA");
        var c = World.AddServiceClan(clan, tag, owner.AccountId);
        lock (World.Gate)
        {
            c.Members[me.AccountId] = role;
            c.Inventory.Add(FakeWebApi.Badges[0].Id);
            c.ActiveContent = FakeWebApi.Badges[0].Id;
            c.Motto = "Unidos";
        }
        GlobalsClan.Clan = new BaseClanDTO { Id = c.Id, Name = clan, Tag = tag };
        return c;
    }

    protected static string? Body() => Shown(Layers.Warning) ? Layers.Warning!.GetComponent<PopupWarningController>()?.BodyRich?.Value : null;
}
