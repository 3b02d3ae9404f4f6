using DiceAnimatedSystem;
using Engine;

namespace Vantor.Zolt;

/// <summary>The battle views of a game scene, built in the scene being built and handed to the controller.</summary>
public static class BattleViews
{
    public sealed class Views
    {
        public required DiceController Dice { get; init; }
        public required SoldierAnimationSystem Soldiers { get; init; }
        public required EpicBattleSystem Epic { get; init; }
        public required TroopLostFeedBackSystem Labels { get; init; }
        public required EliminatedPlayer Popup { get; init; }
        public required RomanFatality Fatality { get; init; }
    }

    /// <summary>
    /// The dice (in front of the board camera), the soldiers, the battle's alert ring, the epic panel, the loss labels, the
    /// elimination popup and scene, the effect pools and, when missing, the camera's shake.
    /// </summary>
    public static Views AddTo(GameController gc, CameraHandler? camera)
    {
        bool roman = World.MapType == MapType.ROMA;
        AccountTemplates.Register(EngineHost.Current.Resources);
        ScrollArrows(gc.attackArrowParent);
        var camTransform = camera.Exists() ? (camera.cam ?? camera.rig.Camera).Transform : null;
        BattleEffects.FillPools(gc, new SceneObject("Effects").Transform);
        var dice = DiceArt.Build(camTransform, gc.footer);
        var soldiers = SoldierAnimationSystem.Build(null, roman);
        var epic = EpicBattleSystem.Build();
        var labels = new SceneObject("TroopLostFeedBackSystem").AddComponent<TroopLostFeedBackSystem>();
        var fatality = RomanFatality.Build(camTransform, roman);
        var popup = EliminatedPlayer.Build();
        BattleAlert.Build(dice, soldiers);
        popup.eliminatedAnimation = fatality;
        if (!gc.HeaderEpicBattle.Exists()) gc.HeaderEpicBattle = EpicBattleSystem.BuildHeader(footer: gc.footer);
        gc.troopLostFeedBackSystem = labels;
        gc.eliminatedPlayer = popup;
        gc.eliminatedAnimation = fatality;
        if (!gc.cameraShake.Exists() && camTransform is not null) gc.cameraShake = camTransform.SceneObject.AddComponent<CameraShake>();
        if (gc.cameraShake.Exists()) gc.cameraShake.defaultRot = gc.cameraShake.Transform.Rotation;
        return new Views { Dice = dice, Soldiers = soldiers, Epic = epic, Labels = labels, Popup = popup, Fatality = fatality };
    }

    /// <summary>The attack arrows get their dashes, scrolling from the origin toward the head.</summary>
    private static void ScrollArrows(SceneObject? arrows)
    {
        if (!arrows.Exists()) return;
        foreach (var line in arrows.GetComponentsInChildren<Engine.Board.BoardLine>(true))
        {
            if (line.DashLength <= 0) line.DashLength = 0.45f;
            var arrow = line.SceneObject.GetOrAddComponent<arrowAttackAnim>();
            arrow.material = arrow.line = line;
        }
    }
}
