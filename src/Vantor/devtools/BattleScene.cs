/*
 * Stages battle effects on a full board, one step at a time. BuildClassic and BuildRoma pass their
 * board builder to Build, which keeps the battle views in a slot that Show reads later, so a build
 * has to come before Show. Show takes a fixed pair of territories, writes two animation settings
 * and starts the chosen step. Delayed parts run through After as routines, mostly on the game
 * controller, while Shoot, Explode and Smoke borrow idle objects from the controller's pools.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The battle presentation over a full board: the dice clash, the soldiers, the conquest flag
/// with its explosion and loss labels, the elimination scene and popup, the victory banner and
/// the battle-view setting. <see cref="Show"/> plays one step; the scene starts with none.
/// </summary>
public static class BattleScene
{
    public const string Classic = "battle-classic";
    public const string Roma = "battle-roma";

    public enum Step { Dice, Soldiers, NoView, Conquest, Elimination, Victory, Setting, Epic }

    // An attack from Brazil into Argentina (classic) and its Roman counterpart, by territory id.
    private const int Origin = 29, Target = 31;

    /// <summary>
    /// Filled at the end of Build; while it is null, Show returns without playing anything.
    /// </summary>
    private static BattleViews.Views? views { get => viewsSlot.Value; set => viewsSlot.Value = value; }
    private static readonly HostLocal<BattleViews.Views?> viewsSlot = new();

    public static void BuildClassic(Scene scene) => Build(scene, BoardScene.BuildClassic);

    public static void BuildRoma(Scene scene) => Build(scene, BoardScene.BuildRoma);

    /// <summary>
    /// The board goes first because the sound controller and the views both attach to the
    /// GameController instance read after it.
    /// </summary>
    private static void Build(Scene scene, Action<Scene> board)
    {
        if (LanguageManager.Instance is null) new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        board(scene);
        if (GameController.Instance is not { } gc) return;
        var sounds = gc.SceneObject.AddComponent<SoundController>();
        sounds.attackDiceClip = Engine.Audio.SoundBank.Get(Engine.Audio.SoundBank.DiceRattle);
        views = BattleViews.AddTo(gc, CameraHandler.Instance);
    }

    /// <summary>
    /// Looks the two territories up by id on the current controller. Null when there is no
    /// controller or either id is missing from the board, which makes Show do nothing.
    /// </summary>
    private static (TerritoryObject From, TerritoryObject To)? Pair()
    {
        var gc = GameController.Instance;
        if (gc is null) return null;
        var from = gc.territoryObjects.Find(t => t.territoryId == Origin);
        var to = gc.territoryObjects.Find(t => t.territoryId == Target);
        return from is not null && to is not null ? (from, to) : null;
    }

    /// <summary>
    /// Falls back to white when the territory has no state, owner or colour, so an effect can be
    /// tinted on an unowned territory too.
    /// </summary>
    private static Color ColourOf(TerritoryObject t) => t.TerritoryState?.owner?.zoltColor?.color ?? Color.White;

    /// <summary>Plays one step of the showcase on the loaded battle scene.</summary>
    public static void Show(Step step)
    {
        if (views is null || Pair() is not { } pair || GameController.Instance is not { } gc) return;
        var (from, to) = pair;
        // Both settings are rewritten on each step so that the previous step's choice does not
        // carry over: Soldiers gives true and false, NoView false and true, the other steps false
        // and false.
        LocalData.Set(LocalServer.KeySoldierAnimation, step == Step.Soldiers);
        LocalData.Set(LocalServer.KeyNoAnimations, step == Step.NoView);
        var cam = CameraHandler.Instance;
        switch (step)
        {
            case Step.Dice:
                Focus(cam, from, to);
                GameController.territorySelectedToAttack = from.centerPosition;
                GameController.attackingNeighbour = to.centerPosition;
                from.Raise(true);
                to.Raise(true);
                // The wait gives the camera move and the raised territories time to show before
                // the dice start.
                gc.StartRoutine(After(1.1f, () =>
                {
                    // The two counts match the lengths of the lists: 2 for [5, 3] and 3 for [6, 3,
                    // 2].
                    views.Dice.Battle(2, 3, [5, 3], [6, 3, 2]);
                    // The labels wait for the dice result, but the event's value is ignored: the
                    // losses shown are the fixed 1 and 1.
                    views.Dice.resultEvent.AddListener(_ => views.Labels.ShowArmiesLost(from.centerPosition, to.centerPosition, 1, 1, true));
                }));
                break;
            case Step.Soldiers:
                // As a person's attack shows them: the camera on the pair.
                Focus(cam, from, to);
                views.Soldiers.ShowAnimationInMap(3, 2, true, false, 5, 1, 0, from.centerPosition, to.centerPosition, 0, 3,
                    ColourOf(from), ColourOf(to), 1);
                gc.StartRoutine(After(1.6f, () =>
                {
                    // Lifted two units above the territory centres, unlike the labels of the other
                    // steps.
                    views.Labels.ShowArmiesLost(from.centerPosition + Vector3.UnitY * 2, to.centerPosition + Vector3.UnitY * 2, 0, 1, true);
                    Shoot(gc, from, to);
                }));
                break;
            case Step.NoView:
                Frame(gc, cam, from, to);
                Shoot(gc, from, to);
                Explode(gc.smallExplosionParticles, to.centerPosition);
                views.Labels.ShowArmiesLost(from.centerPosition, to.centerPosition, 1, 2, false);
                break;
            case Step.Conquest:
                // As the attack response plays it: the explosion at once, the flag a second later.
                Frame(gc, cam, from, to);
                Explode(gc.bigExplosionParticles, to.centerPosition);
                Smoke(gc, from.centerPosition);
                views.Labels.ShowArmiesLost(from.centerPosition, to.centerPosition, 1, 2, true);
                gc.StartRoutine(After(1, () =>
                {
                    // With no idle flag in the pool only the flag is left out; the explosion,
                    // smoke and labels have already started.
                    if (Engine.Effects.EffectPool.FirstIdle(gc.conquistFlags) is not { } flag) return;
                    flag.Transform.Position = to.centerPosition;
                    // The colour is set while the flag is still inactive, so it is in place when
                    // activation starts the effect.
                    if (flag.GetComponent<conquestEffect>() is { } fx) fx.winnerColor = ColourOf(from);
                    flag.SetActive(true);
                }));
                break;
            case Step.Elimination:
                var winner = from.TerritoryState?.owner;
                var loser = to.TerritoryState?.owner;
                // Both territories need an owner, since the texts and the popup name a winner and
                // a loser.
                if (winner is null || loser is null) return;
                views.Popup.SetText(winner, loser);
                // The scene and the popup run as separate routines, so neither waits for the other
                // to end.
                views.Fatality.StartRoutine(views.Fatality.Show(ColourOf(from), ColourOf(to)));
                views.Popup.StartRoutine(views.Popup.Show(winner, loser));
                break;
            case Step.Victory:
                var canvas = Controls.Canvas("VictoryCanvas", 90);
                // Added before the banner and partly transparent, so the board stays dimly visible
                // behind it.
                var veil = Controls.Image(canvas.Transform, null, new Color(0.02f, 0.03f, 0.05f, 0.7f), Vector2.Zero, "Veil");
                veil.RectTransform.Stretch();
                var banner = VictoryAnimation.Build(canvas.Transform, ColourOf(from));
                banner.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(200, 120));
                // Scales the 200 by 120 banner to an apparent 640 by 384.
                banner.Transform.LocalScale = new Vector3(3.2f);
                banner.SceneObject.SetActive(true);
                break;
            case Step.Epic:
                // Two armies of 25 or more: the epic header, the champions' panel and the epic figures.
                Frame(gc, cam, from, to);
                if (gc.HeaderEpicBattle.Exists()) gc.HeaderEpicBattle.TweenAnchoredY(0, 0.5f);
                views.Epic.Show(new BattleResult { amountDefenseArmyLoss = 2 });
                views.Soldiers.ShowAnimationInMap(4, 4, true, false, 30, 26, 1, from.centerPosition, to.centerPosition, 0, 3,
                    ColourOf(from), ColourOf(to), 2);
                break;
            // Uses neither territory, yet still needs a built board because of the check at the
            // top of Show.
            case Step.Setting:
                var c = Controls.Canvas("SettingCanvas", 90);
                var panel = Controls.Panel(c.Transform, "Panel", VantorStyle.Current.Theme.Surface);
                panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 300));
                var toggle = AnimationsToggle.Build(panel.Transform);
                toggle.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(420, 250));
                break;
        }
    }

    /// <summary>Centres the pair at a close zoom once the camera has taken its start pose.</summary>
    private static void Frame(GameController gc, CameraHandler? cam, TerritoryObject from, TerritoryObject to)
    {
        if (!cam.Exists()) return;
        gc.StartRoutine(After(0, () =>
        {
            // The zoom comes from the narrower field of view; the camera keeps its height.
            cam.rig.FieldOfView = 36;
            var mid = (from.centerPosition + to.centerPosition) / 2;
            // Distance to stand back so that the tilted view meets the ground at the pair's
            // midpoint. At a pitch of 45 degrees the tangent is 1, so a camera 20 high would stand
            // 20 back; a steeper pitch brings it nearer.
            float back = cam.rig.Position.Y / MathF.Tan(BoardBuilder.Pitch * MathUtil.Deg2Rad);
            cam.rig.Position = new Vector3(mid.X, cam.rig.Position.Y, mid.Z - back);
        }));
    }

    private static void Focus(CameraHandler? cam, TerritoryObject from, TerritoryObject to)
    {
        // Without a camera or either territory's state the view stays where it is and the step
        // plays on.
        if (cam.Exists() && from.TerritoryState is { } a && to.TerritoryState is { } b) cam.FocusToAtack(a, b, false);
    }

    private static void Shoot(GameController gc, TerritoryObject from, TerritoryObject to)
    {
        if (Engine.Effects.EffectPool.FirstIdle(gc.shootParticles) is not { } shot) return;
        shot.Transform.Position = from.centerPosition + Vector3.UnitY;
        // The position has to be set first, as the aim is worked out from it. The shot starts one
        // unit up and points at the target's centre.
        shot.Transform.LookAt(to.centerPosition, Vector3.UnitY);
        shot.SetActive(true);
        // Switched off after a second, so the pooled object can serve a later shot.
        gc.StartRoutine(After(1, () => shot.SetActive(false)));
    }

    private static void Explode(List<SceneObject> pool, Vector3 at)
    {
        if (Engine.Effects.EffectPool.FirstIdle(pool) is not { } e) return;
        e.Transform.Position = at + Vector3.UnitY;
        e.SetActive(true);
    }

    private static void Smoke(GameController gc, Vector3 at)
    {
        if (Engine.Effects.EffectPool.FirstIdle(gc.smokeParticles) is not { } s) return;
        s.Transform.Position = at;
        s.SetActive(true);
    }

    /// <summary>
    /// Has to be handed to StartRoutine: a plain call only creates the iterator and never reaches
    /// the action. Even with 0 seconds the action comes after a yield, not at once.
    /// </summary>
    private static System.Collections.IEnumerator After(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }
}
