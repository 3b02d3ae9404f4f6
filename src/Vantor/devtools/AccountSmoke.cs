using Engine;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>The account's screens staged for the smoke run: no server, a sample player where one is needed.</summary>
public static class AccountSmoke
{
    /// <summary>The sign-up form of the map's login panel, filled in.</summary>
    public static void SignUp(MapType map)
    {
        World.SetMapType(map);
        ChooseModeController.showLoginOnStart = true;
        AfterLoad(20, () =>
        {
            if (SceneObject.FindFirstObjectByType<LoginPanel>() is not { } panel) return;
            panel.OnClickTabSignup();
            panel.signupNickname!.Text = "NOVO1";
            panel.signupEmail!.Text = "novo1@vantor";
            panel.signupPassword!.Text = "segredo1";
            panel.signupConfirm!.Text = "segredo1";
            panel.OnClickSign();
        });
    }

    /// <summary>The recovery form of the map's login panel, as its link opens it.</summary>
    public static void Recovery(MapType map)
    {
        World.SetMapType(map);
        ChooseModeController.showLoginOnStart = true;
        AfterLoad(20, () => SceneObject.FindFirstObjectByType<LoginPanel>()?.OnClickForgetPassword());
    }

    /// <summary>The notice of a game server that stayed away, over the map's main menu.</summary>
    public static void ServerGone(MapType map)
    {
        World.SetMapType(map);
        Player();
        AfterLoad(30, () => ServerGoneNotice.Unreachable(() => { }));
    }

    /// <summary>The older clan screen as the header's shield opens it over the home.</summary>
    public static void OlderClanOverHome(MapType map)
    {
        World.SetMapType(map);
        Player();
        AfterLoad(30, () =>
        {
            SceneObject.FindFirstObjectByType<Header>()?.OnClickMyClan();
            // No server here: the screen's first request fails; its notice is not part of the shot.
            AfterLoad(40, () =>
            {
                PanelsService.Instance?.InstaClose(Models.WindowType.Warning, false, true);
                ServerManager.instance.ShowCalls = 0;
                PanelsService.Instance?.HideProcessing(false);
                while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
            });
        });
    }

    /// <summary>The settings popup over the map's main menu with a logged-in sample player.</summary>
    public static void Settings(MapType map, Action<ZoltPopupSettings>? then = null)
    {
        World.SetMapType(map);
        Player();
        AfterLoad(30, () =>
        {
            PopupManager.instance.OpenPopup(PopupSettings.TemplateName, true);
            if (then is not null) AfterLoad(40, () => { if (SceneObject.FindFirstObjectByType<ZoltPopupSettings>() is { } s) then(s); });
        });
    }

    /// <summary>The deletion window opened from the settings, with a wrong password's error under the field.</summary>
    public static void Deletion(MapType map) => Settings(map, s =>
    {
        s.DeletarContaBtn?.OnClick.Invoke();
        AfterLoad(30, () =>
        {
            if (SceneObject.FindFirstObjectByType<PopupExcluirConta>() is not { } w) return;
            w.senhaIF!.Text = "senha12";
            w.onConfirmClick();
        });
    });

    /// <summary>The e-mail question as the main menu opens it for a player who never answered.</summary>
    public static void Consent(MapType map)
    {
        World.SetMapType(map);
        Player();
        Globals.AceitaReceberEmails = null;
    }

    /// <summary>The graphics-quality notice over the mode choice.</summary>
    public static void QualityNotice(MapType map)
    {
        World.SetMapType(map);
        Globals.qualidadeGrafica = 3;
        AfterLoad(20, () => PopupManager.instance.OpenPopupAdvanced(PopupChangeImageQuality.TemplateName, false, 1, 0));
    }

    private static void Player()
    {
        Globals.playerNickname = "ANA";
        Globals.playerLevel = new Nivel { IdNivel = 12 };
        Globals.playerPatent = 3;
        Globals.gameMaxCoins = 10;
        Globals.playerCoins = 7;
        Globals.playerToken = "smoke";
        Globals.AceitaReceberEmails = true;
    }

    // Runs a few frames after the scene being loaded has started.
    private static void AfterLoad(int frames, Action act)
    {
        var o = new SceneObject("AccountSmokeStep");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<Step>().Run(frames, () =>
        {
            act();
            SceneObject.Destroy(o);
        });
    }

    private sealed class Step : Component
    {
        private int left;
        private Action? action;

        public void Run(int frames, Action then) => (left, action) = (frames, then);

        protected override void Update()
        {
            if (--left > 0 || action is null) return;
            var a = action;
            action = null;
            a();
        }
    }
}
