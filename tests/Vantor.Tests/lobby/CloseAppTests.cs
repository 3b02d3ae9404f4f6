using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.lobby;

/// <summary>Leaving the game: Escape at the top of the title and the menu, the window's close button anywhere, always asked first.</summary>
public sealed class CloseAppTests : FreshWorldTest
{
    private static SceneObject? Question() =>
        PopupManager.popupStack.TryPeek(out var top) && top.Exists() && top.Name.StartsWith(CloseAppPopup.Name, StringComparison.Ordinal) ? top : null;

    private static void PressEscape(LobbyHost lobby)
    {
        lobby.Backend.PressKey(KeyCode.Escape);
        lobby.Step(40);
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "PopupCloseAppClassic")]
    [InlineData(MapType.ROMA, "PopupCloseAppRoma")]
    public void Escape_at_the_title_and_the_menu_asks_and_escape_again_stays(MapType map, string template)
    {
        using var lobby = new LobbyHost();
        World.SetMapType(map);
        // At the title.
        PressEscape(lobby);
        Assert.Equal(template, Question()?.Name);
        PressEscape(lobby);
        Assert.Null(Question());
        Assert.False(lobby.Host.QuitRequested);

        // At the menu; a tap on "Cancelar" keeps the game as well.
        lobby.ToMapMenu();
        PressEscape(lobby);
        var q = Question()!;
        Assert.NotNull(q);
        lobby.Click(q.Transform.Find("ButtonCancel")!.SceneObject);
        lobby.Step(30);
        Assert.Null(Question());
        Assert.False(lobby.Host.QuitRequested);

        // "Sair" quits.
        PressEscape(lobby);
        lobby.Click(Question()!.Transform.Find("ButtonQuit")!.SceneObject);
        Assert.True(lobby.Host.QuitRequested);
        Assert.Empty(lobby.Errors);
    }

    [Fact]
    public void Escape_does_not_ask_over_an_open_window_of_the_menu()
    {
        using var lobby = new LobbyHost();
        var menu = lobby.ToMapMenu();
        Quarnel.LocalData.Set(Save.StoreKey(MapType.CLASSIC), "saved match");
        menu.OnClickLocal();
        lobby.Step(30);
        Assert.True(menu.popUpDecision.classicPopUp!.ActiveInHierarchy);
        PressEscape(lobby);
        Assert.Null(Question());
    }

    [Fact]
    public void The_close_button_asks_in_a_match_and_never_quits_unasked()
    {
        using var lobby = new LobbyHost();
        lobby.Host.Scenes.LoadScene(nameof(SceneKeys.GameClassic));
        lobby.Step(5);
        lobby.Backend.PressCloseButton();
        lobby.Step(40);
        Assert.False(lobby.Host.QuitRequested);
        Assert.NotNull(Question());
        // Pressed again while it asks: still one question, still running.
        lobby.Backend.PressCloseButton();
        lobby.Step(40);
        Assert.Single(PopupManager.popupStack, p => p.Exists());
        Assert.False(lobby.Host.QuitRequested);
        // Escape in a match does not ask, but it answers the open question.
        PressEscape(lobby);
        Assert.Null(Question());
        PressEscape(lobby);
        Assert.Null(Question());
        Assert.Empty(lobby.Errors);
    }
}
