using Engine;
using Engine.Audio;

namespace Vantor.Zolt;

/// <summary>
/// The game scenes of the classic and Roman maps: the board with its camera and map
/// controller, the match controller with its sound table and the views it drives. The match
/// itself comes from outside: the local set-up or the save's resume hands the controller its
/// state and authority, and the start sequence waits for them.
/// </summary>
public static class GameScene
{
    public const string Classic = nameof(SceneKeys.GameClassic);
    public const string Roma = nameof(SceneKeys.GameRoma);

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(Classic, BuildClassic);
        host.Scenes.Register(Roma, BuildRoma);
    }

    public static void BuildClassic(Scene scene) => Build(MapType.CLASSIC, "classic");

    public static void BuildRoma(Scene scene) => Build(MapType.ROMA, "roma");

    private static void Build(MapType type, string file)
    {
        World.SetMapType(type);
        Player.ResetProgressiveCount();
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        var host = EngineHost.Current;
        if (MapGeometryLoader.TryLoad(host.Folders.AssetsPath, file, out var geometry, out string error))
        {
            var board = BoardBuilder.Build(geometry!, controller, type == MapType.ROMA);
            controller.cameraHandler = board.Camera;
            controller.mapController = board.MapController;
            controller.attackArrowParent = GameController.BuildAttackArrows(board.Root.Transform);
        }
        else Debug.LogError("!!! ERRO !!! the board of " + file + " could not be loaded: " + error);

        AddSounds(controller.SceneObject);
        AddViews(controller);
        ServerMessageSystem.ServerMessageLayout.Build(isInGame: true);
        SupportTemplates.Register(host.Resources);
        DeveloperHooks.MatchScene?.Invoke();
    }

    private static void AddSounds(SceneObject owner)
    {
        var sounds = owner.AddComponent<SoundController>();
        sounds.gamePlayClip = SoundBank.Get(SoundBank.ThemeGameplay);
        sounds.epicClip = SoundBank.Get(SoundBank.ThemeGameplay);
        sounds.victoryClip = SoundBank.Get(SoundBank.ThemeVictory);
        sounds.defeatedClip = SoundBank.Get(SoundBank.ThemeDefeat);
        sounds.fatalityClip = SoundBank.Get(SoundBank.DefeatSting);
        sounds.attackClip = SoundBank.Get(SoundBank.Shot);
        sounds.attackEpicClip = SoundBank.Get(SoundBank.Shot);
        sounds.explosionClip = SoundBank.Get(SoundBank.Explosion);
        sounds.AttackInferno = SoundBank.Get(SoundBank.Explosion);
        sounds.fortifyClip = SoundBank.Get(SoundBank.March);
        sounds.startMoveClip = SoundBank.Get(SoundBank.March);
        sounds.attackDiceClip = SoundBank.Get(SoundBank.DiceRattle);
        sounds.startTurnClip = SoundBank.Get(SoundBank.Fanfare);
    }

    /// <summary>The screens the controller drives: the action bar with its panels and header, the chat, the end screen.</summary>
    private static void AddViews(GameController gc)
    {
        MatchHud.Build(gc, gc.cameraHandler, gc.mapController);
        if (gc.canvasGame.Exists() && gc.footer.Exists())
        {
            var style = VantorStyle.Current;
            ArmiesSlider.Build(gc.canvasGame.Transform, gc.footer, style);
            gc.scrollSnap = gc.footer.scrollSnap;
            gc.footer.panelTutorial = TutorialOverlay.Build(gc.canvasGame.Transform, style, gc.footer.OnClickCloseTutorial).SceneObject;
        }
        gc.chatCanvas = CanvasOf(ChatUi.BuildCanvas("ChatCanvas", online: true));
        gc.chatCanvasOffline = CanvasOf(ChatUi.BuildCanvas("ChatCanvasOffline", online: false));
        // The chat's drag handle holds the map still while it is pulled; the camera is set up only later.
        foreach (var canvas in new[] { gc.chatCanvas, gc.chatCanvasOffline })
            if (canvas.Exists())
                foreach (var drag in canvas!.GetComponentsInChildren<DragChat>(includeInactive: true)) drag.camHandler = gc.cameraHandler;
        if (gc.footer?.panelTutorial?.GetComponent<TutorialController>() is { } tutorial)
        {
            tutorial.canvasOnline = gc.chatCanvas;
            tutorial.canvasOffiline = gc.chatCanvasOffline;
        }
        // The end-of-match screen waits inactive until the action bar shows the winner.
        var endGame = EndGameUi.BuildCanvas();
        endGame.SceneObject.SetActive(false);
        if (gc.cameraHandler.Exists()) gc.cameraHandler.endGameController = endGame;
        if (gc.footer.Exists()) gc.footer.panelEndGame = endGame.cg;
        // Whatever the match still shows of its small panels and questions goes with the end screen.
        foreach (var panel in new Component?[] { gc.panelFortifyTurn, gc.panelInfoCard, gc.panelNewArmies, gc.panelAlertAttack, gc.footer?.endAttackPopUp })
            if (panel.Exists()) endGame.disableOnEndGame.Add(panel.SceneObject);
        // Nothing waits once the match is over, and the side buttons have nothing left to open.
        if (gc.miniWaiting.Exists()) endGame.disableOnEndGame.Add(gc.miniWaiting!);
        if (gc.footer?.rectBtPlayers?.Parent is { } side) endGame.disableOnEndGame.Add(side.SceneObject);

        // The dice, soldiers, epic panel, loss labels, elimination screens, effect pools and camera shake.
        BattleViews.AddTo(gc, gc.cameraHandler);
        // Watch or go home means nothing once the match is over: the question goes with the end screen.
        if (gc.eliminatedPlayer?.cg is { } asked && asked.Exists()) endGame.disableOnEndGame.Add(asked.SceneObject);
    }

    private static SceneObject CanvasOf(ZoltChatPanel panel) => panel.Transform.Parent?.SceneObject ?? panel.SceneObject;
}
