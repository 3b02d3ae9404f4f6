/*
 * Plays one route through the friends drawer of a logged-in lobby: open it, click a friend's name,
 * close the profile, and check at each stage what a click can reach. Drive waits for a condition
 * that depends on the fakes' answers, while Step lets a fixed number of frames pass before
 * positions are tested.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>A friend's row in the header's friends drawer, clicked as a player clicks it.</summary>
public sealed class FriendRowProfileTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void A_click_on_a_friends_row_opens_the_profile_over_the_drawer_and_closing_it_leaves_the_drawer(MapType map)
    {
        lobby.Fakes.Accounts.AddBuddies("ANA", "BETO");
        lobby.LogInToHome(map);
        var header = SceneObject.FindFirstObjectByType<Header>()!;
        lobby.Click(ScreenBoxes.Named(header.Transform, "ButtonFriends")!);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<FriendSnippet>() is { buddyName: "BETO" }, "the friend's row");
        lobby.Step(40);
        var row = SceneObject.FindFirstObjectByType<FriendSnippet>()!;
        // The row's name, away from the avatar.
        lobby.Click(row.textName!.SceneObject);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupNewProfile>() is { } p && p.SceneObject.ActiveInHierarchy, "the profile");
        lobby.Step(60);
        var profile = SceneObject.FindFirstObjectByType<PopupNewProfile>()!;
        var close = ScreenBoxes.Named(profile.Transform, "ButtonClose")!;
        Assert.True(ScreenBoxes.Reachable(close), "close reaches " + ScreenBoxes.TopmostAt(close)?.Name);
        // While the profile is open the row beneath must be out of reach, or a click could fall
        // through to it.
        Assert.False(ScreenBoxes.Reachable(row.SceneObject));

        lobby.Click(close);
        lobby.Step(60);
        Assert.False(SceneObject.FindFirstObjectByType<PopupNewProfile>().Exists());
        // The remove button may be hidden for a friend, so its reach is compared with its active
        // state instead of being demanded.
        Assert.True(row.Exists() && ScreenBoxes.Reachable(row.buttonRemove!.SceneObject) == row.buttonRemove.SceneObject.ActiveInHierarchy);
        Assert.True(ScreenBoxes.Reachable(row.textName.SceneObject.Transform.Parent!.SceneObject));
        Assert.Empty(lobby.Errors);
    }
}
