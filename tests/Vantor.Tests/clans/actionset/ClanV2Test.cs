using Engine;
using Engine.Ui;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans.actionset;

/// <summary>
/// A clan REST host on the action set: its windows registered, its resolver chosen, the fake's
/// roles held as a login leaves them, the chat switch on, and every error-popup text kept.
/// </summary>
public abstract class ClanV2Test : ClanScreenTest
{
    protected readonly List<string> popups = new();

    protected ClanV2Test(RestWebFixture fixture) : base(fixture)
    {
        OnLoop(() =>
        {
            ClanV2Templates.Register(game.Host.Resources);
            ClanBridge.SetBridge(new NewClanResolver());
            GlobalsClan.Roles = Roles();
            Globals.DarkFeaturesConfig = new DarkFeaturesConfig { ClanHasChat = true };
            ShowPopupEvents.FireErrorPopup.ObserveEvent(popups.Add);
        });
    }

    protected static List<ClanV2Roles> Roles() => WebJson.Deserialize<List<ClanV2Roles>>(FakeWebApi.RoleList().ToJsonString())!;

    protected static ClanV2Roles Role(ClanV2RolesType type) => GlobalsClan.Roles!.First(r => r.Type == type);

    /// <summary>
    /// "Águias" on the fake, led by ANA, with the others at the authorities given; the player is
    /// <paramref name="me"/>, holding the clan as a login leaves it (no members yet).
    /// </summary>
    protected ActionClan Aguias(string me, params (string Nick, int Authority)[] others)
    {
        var ana = Account("ANA");
        var clan = World.AddActionClan("Águias", "AGU", ana.AccountId);
        lock (World.Gate)
            foreach (var (nick, authority) in others) clan.Members[Account(nick).AccountId] = authority;
        var a = As(me);
        Globals.playerNickname = a.Nickname;
        GlobalsClan.ClanV2 = new ClanV2DTO { Id = clan.Id, Name = clan.Name, Tag = clan.Tag, Motto = "Do alto", IdAvatar = clan.IdAvatar };
        return clan;
    }

    /// <summary>A member record as the member load makes it.</summary>
    protected ClanV2MemberDTO MemberOf(string nick, ClanV2RolesType type) => new()
    {
        User = new BasicUserDTO { UserId = Account(nick).AccountId, Username = nick },
        Role = Role(type),
    };

    protected SceneObject OpenV2(string name, WindowType type)
    {
        SceneObject? window = null;
        OnLoop(() => window = Windows.Process(new NavigationDefinition
        {
            TargetAction = WindowAction.Open, TargetType = type, TargetWindow = Template(name + "Classic"), UseBlackOut = true, CloseIfOpen = true,
        }));
        Settle();
        return window!;
    }

    protected void Click(Button? button) => Click(button?.SceneObject);

    protected static PopupConfirmationWarningController? Question() =>
        Shown(Layers.Warning) ? Layers.Warning!.GetComponent<PopupConfirmationWarningController>() : null;

    /// <summary>Answers the confirmation on show.</summary>
    protected void Answer(bool ok)
    {
        var q = Question();
        Assert.NotNull(q);
        Click(ok ? q!.ButtonOk : q!.ButtonCancel);
        Settle(40);
    }

    protected void Type(InputField? field, string text)
    {
        Assert.True(field.Exists());
        OnLoop(() => field!.Text = text);
    }

    /// <summary>Scripts the reply text of an action-set route.</summary>
    protected void Reply(string method, string path, string body) =>
        web.Script(method, path, new RouteScript { Body = body, Form = ReplyForm.Bare });

    /// <summary>Runs an operation on the loop and steps until the request has been answered and handled.</summary>
    protected void Run(string path, Action call)
    {
        int before = web.Count(path);
        OnLoop(call);
        Drive(() => web.Count(path) > before);
        Settle();
    }
}
