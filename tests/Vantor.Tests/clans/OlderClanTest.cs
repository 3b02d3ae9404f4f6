/*
 * Gives the older clan tests a clean client state and a small vocabulary for acting as a player.
 * The constructor resets the clan globals and builds the canvas on the host's loop; OpenScreen
 * then instantiates the screen under that canvas. Click and its shortcuts Yes, No and Ok run a
 * button's handlers on the loop and settle afterwards, so a test can read Top, Message or Stack
 * straight after a click. Clan seeds the fake server's side, while MakeMine changes only the
 * client's.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.clans;

/// <summary>
/// A host on the fake web API with the older clan screens registered and the popup stack
/// ready, and helpers to open the screen, click controls and read the top popup.
/// </summary>
public abstract class OlderClanTest : ClanRestTest
{
    protected OlderClanTest(RestWebFixture fixture) : base(fixture)
    {
        web.ResetOlderAchievements();
        OnLoop(() =>
        {
            // These are statics shared by the whole test process, so values left by an earlier
            // test would change which buttons and prompts the screen draws.
            Vantor.Zolt.World.SetMapType(MapType.CLASSIC);
            Globals.playerClan = new Cla();
            Globals.playerClanPendent = null;
            Globals.playerClanModerator = false;
            canvas = Controls.Canvas("MainMenuCanvas").Transform;
        });
    }

    protected Transform canvas = null!;

    protected SceneObject? Top => PopupManager.popupStack.Count > 0 ? PopupManager.popupStack.Peek() : null;
    protected PopupMessage? TopMessage => Top.Exists() ? Top!.GetComponent<PopupMessage>() : null;
    /// <summary>
    /// Both parts are null when the stack is empty or the top popup is no PopupMessage, so a
    /// comparison with an expected pair fails instead of throwing.
    /// </summary>
    protected (string? Title, string? Text) Message => (TopMessage?.textTitle?.Value, TopMessage?.textMessage?.Value);

    protected int Sent(string route) => web.Count("/api/" + route);
    protected JsonNode? Body(string route) => LastBody("/api/" + route);

    /// <summary>Opens the older clan screen and waits for its status reply to draw the buttons.</summary>
    protected ScreenClan OpenScreen()
    {
        ScreenClan? screen = null;
        // Counted before opening, so that a status request from an earlier opening can't satisfy
        // the wait below.
        int before = Sent("Cla/CheckMemberStatus");
        OnLoop(() => screen = SceneObject.Instantiate(game.Host.Resources.Load<SceneObject>(ScreenClan.ResourceName)!, canvas).GetComponent<ScreenClan>());
        Drive(() => Sent("Cla/CheckMemberStatus") > before && (Shown(screen!.buttonCreateClan) || Shown(screen.buttonMyClan)));
        Settle();
        return screen!;
    }

    protected void Click(SceneObject? button)
    {
        // The handlers are invoked directly rather than through input, so these checks are what
        // keeps a test from pressing a button that is missing, hidden or disabled for the player.
        Assert.True(button.Exists(), "no button");
        Assert.True(button!.ActiveInHierarchy, button.Name + " is hidden");
        var b = button.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(b!.Interactable, button.Name + " is not interactable");
        OnLoop(() => b.OnClick.Invoke());
        Settle();
    }

    protected void Click(Component? c) => Click(c.Exists() ? c!.SceneObject : null);

    /// <summary>A control of the top popup by name.</summary>
    protected SceneObject Find(string name)
    {
        Assert.True(Top.Exists(), "no popup");
        return Deep(Top!, name);
    }

    /// <summary>The first object of that name under the root, hidden ones included.</summary>
    protected static SceneObject Deep(SceneObject root, string name)
    {
        var stack = new Stack<Transform>([root.Transform]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.Name == name) return t.SceneObject;
            // Children are pushed last to first so that they pop in sibling order. With children A
            // and B, A and its whole subtree are searched before B, which makes "first" mean
            // depth-first from the top.
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        throw new InvalidOperationException("no " + name + " under " + root.Name);
    }

    protected void Yes() => Click(TopMessage!.buttonYes);
    protected void No() => Click(TopMessage!.buttonNo);
    protected void Ok() => Click(TopMessage!.buttonOk);

    /// <summary>
    /// False for a missing object and also for one that is active itself but sits under an inactive
    /// parent.
    /// </summary>
    protected static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;
    protected static bool Shown(Component? c) => c.Exists() && c!.SceneObject.ActiveInHierarchy;

    /// <summary>The popups on the stack, top first, by name.</summary>
    protected List<string> Stack => PopupManager.popupStack.Where(p => p.Exists()).Select(p => p.Name).ToList();

    protected OlderClan Clan(string name, string tag, string moderator, params (string Nickname, int Status)[] others)
    {
        var c = World.AddOlderClan(name, tag, Account(moderator).AccountId, "svc-" + name);
        // The moderator comes from AddOlderClan; the others are written by account id, so naming a
        // player twice keeps the last status.
        lock (World.Gate)
            foreach (var (nickname, status) in others) c.Members[Account(nickname).AccountId] = (false, status);
        return c;
    }

    /// <summary>
    /// MembersAmount counts only entries with status 2, so invited (1) and requesting (4) players
    /// are left out.
    /// </summary>
    protected void MakeMine(OlderClan c) =>
        OnLoop(() => Globals.playerClan = new Cla { Id = c.Id, Nome = c.Nome, Tag = c.Tag, IdEscudo = c.IdEscudo, MembersAmount = c.Members.Values.Count(m => m.Status == 2) });
}
