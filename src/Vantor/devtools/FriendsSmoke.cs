using Engine;
using Multiplayer;

namespace Vantor.devtools;

/// <summary>The friends screens staged without a server: a friends list, the room's invite panel and an invitation.</summary>
internal static class FriendsSmoke
{
    /// <summary>A friends controller over an idle connection whose buddies are given here.</summary>
    private sealed class StagedFriends(VantorSFS connection, List<Buddy> buddies) : FriendsController(connection)
    {
        public override IReadOnlyList<Buddy> BuddyList => buddies;
    }

    private static Buddy Friend(string name, int id, bool online, bool? inGame = null, int version = 1)
    {
        var vars = new List<BuddyVariable> { new(IdVariable, id), new(AvatarVariable, "") };
        if (online)
        {
            vars.Add(new BuddyVariable(FriendsController.GameVariable, SFS.GameName));
            vars.Add(new BuddyVariable(FriendsController.VersionVariable, version));
            if (inGame is { } g) vars.Add(new BuddyVariable(FriendsController.InGameVariable, g));
        }
        return Buddy.Staged(name, online, vars);
    }

    private const string IdVariable = FriendsController.IdVariable;
    private const string AvatarVariable = FriendsController.AvatarVariable;

    private static SFSObject Entry(int id, string name) => SFSObject.NewInstance().PutInt("i", id).PutText("n", name).PutText("a", "");

    private static StagedFriends Stage(List<Buddy> buddies)
    {
        var idle = new SceneObject("GameServer.Smoke").AddComponent<Zolt.ZoltSFS>();
        idle.reconnectActivated = false;
        var friends = new StagedFriends(idle, buddies);
        LobbySession.Friends = friends;
        // The connection is only the controller's owner here: it never runs.
        SceneObject.Destroy(idle.SceneObject);
        return friends;
    }

    /// <summary>The panel the header opens: two received requests, online and offline friends, a pending and a refused sent request.</summary>
    public static void Panel()
    {
        var friends = Stage([
            Friend("BETO", 902, online: true, inGame: false),
            Friend("DUDA", 904, online: true, inGame: true),
            Friend("EVA", 905, online: false),
        ]);
        friends.OnExtensionResponse("init", SFSObject.NewInstance()
            .PutArray("s", SFSArray.NewInstance().AddObject(Entry(907, "GIL")).AddObject(Entry(908, "HUGO")))
            .PutArray("r", SFSArray.NewInstance().AddObject(Entry(903, "CAIO")).AddObject(Entry(909, "IARA"))));
        friends.OnExtensionResponse("r", SFSObject.NewInstance().PutInt("i", 908).PutInt("requesterId", 908));
        Header.Instance?.OnClickFriends();
    }

    /// <summary>The private room's owner with the invite panel open: friends to invite, one of another version, one being invited.</summary>
    public static void InvitePanel(Zolt.MapType map)
    {
        SmokeRooms.Private(map, owner: true);
        Stage([
            Friend("BETO", 902, online: true, inGame: false),
            Friend("EVA", 905, online: true, inGame: false),
            Friend("FABIO", 906, online: true, inGame: false, version: 0),
            Friend("DUDA", 904, online: true, inGame: true),
            Friend("GIL", 907, online: false),
        ]);
        PanelFriendsPlay.JoinedRoomNames = () => ["ANA"];
        if (Singleton<PanelFriendsPlay>.SINGLETON is not { } panel) return;
        panel.UpdateFriendList();
        panel.Open();
        // EVA was just invited: her row waits for the answer.
        Later(4, () => panel.friends.Find(r => r.buddyName == "EVA")?.OnClickAddWaiting());
    }

    /// <summary>A friend's invitation into a private room.</summary>
    public static void Invitation()
    {
        var friends = Stage([Friend("BETO", 902, online: true, inGame: true)]);
        friends.OnExtensionResponse("invite", SFSObject.NewInstance().PutText("b", "BETO").PutText("r", "ROMA_P_1"));
    }

    private static void Later(int frames, Action act) => new SceneObject("FriendsSmoke.Later").AddComponent<AfterFrames>().Set(frames, act);

    private sealed class AfterFrames : Component
    {
        private int left;
        private Action? action;

        public void Set(int frames, Action act)
        {
            left = frames;
            action = act;
        }

        protected override void Update()
        {
            if (--left > 0) return;
            action?.Invoke();
            SceneObject.Destroy(SceneObject);
        }
    }
}
