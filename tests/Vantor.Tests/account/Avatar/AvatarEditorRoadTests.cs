/*
 * Walks a logged-in player from the home screen through the header and the profile popup into the
 * avatar editor, on the menu of both maps. Each stage waits with Drive for its popup and then
 * steps a little further, because the next click needs the popup before it. Escape must then close
 * one popup per press, the newest first.
 */
using Engine;
using Engine.Backends;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.account.Avatar;

/// <summary>The avatar editor as a logged-in player reaches it: header, own profile, edit button.</summary>
public sealed class AvatarEditorRoadTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_editor_lists_the_catalogues_avatars_and_escape_closes_the_editor_before_the_profile(MapType map)
    {
        lobby.LogInToHome(map);
        var header = SceneObject.FindFirstObjectByType<Header>()!;
        header.OnClickProfile();
        // Existing is not enough: the popup must be active and the windows manager must have
        // nothing in process. A null manager counts as idle too.
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupNewProfile>() is { } p && p.SceneObject.ActiveInHierarchy && PanelsService.WindowsManager?.Processing is null, "the own profile");
        lobby.Step(60);
        var profile = SceneObject.FindFirstObjectByType<PopupNewProfile>()!;
        lobby.Click(profile.buttonEditAvatar!.SceneObject);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupNewEditAvatar>() is { Built: true }, "the editor");
        lobby.Step(30);
        var editor = SceneObject.FindFirstObjectByType<PopupNewEditAvatar>()!;
        Assert.True(editor.avatarsView!.SceneObject.ActiveInHierarchy);
        Assert.Equal(Globals.gameAvatars.Count, editor.avatarLoaders.Count);
        // The equality above would also hold for an empty catalogue, so this bound shows there was
        // something to list.
        Assert.True(editor.avatarLoaders.Count >= 4, "the catalogue's avatars");

        lobby.PressKey(KeyCode.Escape);
        lobby.Step(40);
        Assert.False(SceneObject.FindFirstObjectByType<PopupNewEditAvatar>().Exists());
        Assert.True(profile.Exists() && profile.SceneObject.ActiveInHierarchy);

        lobby.PressKey(KeyCode.Escape);
        lobby.Step(60);
        Assert.False(SceneObject.FindFirstObjectByType<PopupNewProfile>().Exists());
        Assert.Empty(lobby.Errors);
    }
}
