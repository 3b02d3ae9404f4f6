/*
 * Plays the outcome of a battle with two picture champions on a panel, and builds that panel and
 * the header banner. Show stores the result, squares up both figures and starts the Panel routine,
 * which reveals the panel, picks a trigger for each side from the conquest and the defence losses,
 * then waits out the move. The controller made by Champion answers those triggers, and Pose turns
 * them into offsets of the picture under each animator. Build wires attacker, defensor and
 * battlePanel, which the routines skip when missing. The panel stays up after the routine until
 * ClearBattle hides it and lowers usingEpicBattle.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The epic battle panel: two champions that play the outcome of a battle (the attacker
/// succeeds or fails; the defender is killed, falls back or holds). The match flow only clears
/// it at the end of every attack.
/// </summary>
public class EpicBattleSystem : MyDebugableComponent, IEpicBattleSystem
{
    public TerritoryState? _tsOriginCurrent, _tsTargetCurrent;
    /// <summary>
    /// Panel picks the moves from this; null counts as no conquest and no loss, so the attacker
    /// fails and the defender holds.
    /// </summary>
    public BattleResult? _result;
    public SceneObject? battlePanel;
    public Animator? defensor, attacker;
    public float delayTime = 0.3f;
    /// <summary>
    /// Seconds for which IsInAnimation stays set once the triggers are fired. It has to cover the
    /// 0.8 s states of Champion.
    /// </summary>
    public float animationTime = 1.6f;
    public static bool usingEpicBattle { get => usingEpicBattleSlot.Value; set => usingEpicBattleSlot.Value = value; }
    /// <summary>
    /// The static property above keeps its value in this slot. The three-argument Show raises the
    /// flag and ClearBattle lowers it.
    /// </summary>
    private static readonly HostLocal<bool> usingEpicBattleSlot = new();

    /// <summary>
    /// True from the start of Panel, its delay included, until the move has had its time: 0.3 + 1.6
    /// = 1.9 s with the default values. Both Show overloads test it before they start another
    /// Panel.
    /// </summary>
    public bool IsInAnimation { get; private set; }

    public void Show(TerritoryState origin, TerritoryState target, BattleResult result)
    {
        _tsOriginCurrent = origin;
        _tsTargetCurrent = target;
        _result = result;
        usingEpicBattle = true;
        ResetFigures();
        if (!IsInAnimation) StartRoutine(Panel(delayTime));
    }

    /// <summary>
    /// Replaces the result alone: the territories and usingEpicBattle keep what the longer overload
    /// gave them, and the move starts without a delay.
    /// </summary>
    public void Show(BattleResult result)
    {
        _result = result;
        ResetFigures();
        if (!IsInAnimation) StartRoutine(Panel(0));
    }

    /// <summary>
    /// Puts the animators' own objects back in place. Pose moves the picture beneath them, so it
    /// can't restore these. The attacker is turned half round here, which Pose counters on its
    /// picture.
    /// </summary>
    private void ResetFigures()
    {
        if (defensor.Exists())
        {
            defensor.Transform.LocalRotation = Quaternion.Identity;
            defensor.Transform.LocalPosition = Vector3.Zero;
        }
        if (attacker.Exists())
        {
            attacker.Transform.LocalRotation = MathUtil.Euler(0, -180, 0);
            attacker.Transform.LocalPosition = Vector3.Zero;
        }
    }

    private IEnumerator Panel(float delay)
    {
        IsInAnimation = true;
        // Both flags are taken before the wait, so the moves follow the result that was stored
        // when the routine began.
        bool conquest = _result?.isConquest ?? false;
        bool defenderLost = (_result?.amountDefenseArmyLoss ?? 0) > 0;
        yield return new WaitForSeconds(delay);
        if (battlePanel.Exists()) battlePanel.SetActive(true);
        SceneObject.FindFirstObjectByType<SoundController>()?.PlayAttackInferno();
        // No conquest but 2 defence losses gives AttackSuccess and DefenseFail; a conquest gives
        // AttackSuccess and Kill; neither gives AttackFail and DefenseSuccess.
        if (attacker.Exists()) attacker.SetTrigger(conquest || defenderLost ? "AttackSuccess" : "AttackFail");
        if (defensor.Exists()) defensor.SetTrigger(conquest ? "Kill" : defenderLost ? "DefenseFail" : "DefenseSuccess");
        yield return new WaitForSeconds(animationTime);
        IsInAnimation = false;
    }

    /// <summary>
    /// Sends both figures to Idle as well as hiding the panel, because the Idle pose is what clears
    /// the offset, tilt and shrink that a move such as Kill leaves on the picture.
    /// </summary>
    public void ClearBattle()
    {
        if (battlePanel.Exists()) battlePanel.SetActive(false);
        if (attacker.Exists()) attacker.SetTrigger("Idle");
        if (defensor.Exists()) defensor.SetTrigger("Idle");
        usingEpicBattle = false;
    }

    public void AttackAgain() { }

    /// <summary>The two champions' moves, played on their pictures' rectangles.</summary>
    public static AnimatorController Champion()
    {
        var c = new AnimatorController("champion");
        // Trigger names double as state names, which lets the loop below wire them in pairs. A new
        // move needs an entry in both lists and a state.
        foreach (var t in new[] { "Idle", "AttackSuccess", "AttackFail", "Kill", "DefenseFail", "DefenseSuccess" })
            c.Parameter(t, AnimatorParameterType.Trigger);
        c.State("Idle", 1, loop: true, motion: (a, t, _) => Pose(a, 0, 0, 1));
        // Motions are functions of the normalized time t. The sine of t times pi runs 0, 1, 0, so
        // this lunge reaches 120 units and scale 1.15 at t 0.5 and is back at rest at t 1.
        c.State("AttackSuccess", 0.8f, motion: (a, t, _) => Pose(a, 120 * MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI), 0, 1 + 0.15f * MathF.Sin(t * MathF.PI)));
        c.State("AttackFail", 0.8f, motion: (a, t, _) => Pose(a, 60 * MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI) * (1 - t), -10 * t, 1 - 0.1f * t));
        // Ends away from rest, at offset -40, roll -80 and scale 0.6, so the fallen champion stays
        // down until another trigger comes.
        c.State("Kill", 0.8f, motion: (a, t, _) => Pose(a, -40 * Math.Clamp(t, 0, 1), -80 * Math.Clamp(t, 0, 1), 1 - 0.4f * Math.Clamp(t, 0, 1)));
        c.State("DefenseFail", 0.8f, motion: (a, t, _) => Pose(a, -50 * MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI), 15 * MathF.Sin(t * MathF.PI), 1));
        c.State("DefenseSuccess", 0.8f, motion: (a, t, _) => Pose(a, 0, 0, 1 + 0.2f * MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI)));
        // These transitions name no source state, so a new result can follow the last move
        // directly. No state returns to Idle by time; ClearBattle fires that trigger.
        foreach (var t in new[] { "AttackSuccess", "AttackFail", "Kill", "DefenseFail", "DefenseSuccess" })
            c.Transition(null, t).When(t);
        c.Transition(null, "Idle").When("Idle");
        return c;
    }

    /// <summary>Moves a champion's picture (not the animator's own object, which the panel resets).</summary>
    private static void Pose(Animator a, float dx, float roll, float scale)
    {
        // The picture has to be the first child, as Champ in Build makes it; an animator without
        // children is left alone.
        if (a.Transform.ChildCount == 0) return;
        var pic = a.Transform.GetChild(0);
        // The side comes from the object's name: "Attacker" gives 1, a name without that start
        // gives -1. Renaming the objects made in Build would mirror the moves. For the defender a
        // dx of -50 becomes +50, away from the attacker.
        float side = a.SceneObject.Name.StartsWith("Attack", StringComparison.Ordinal) ? 1 : -1;
        pic.LocalPosition = new Vector3(dx * side, 0, 0);
        // The attacker's object is turned half round; its picture turns back so it faces the viewer.
        pic.LocalRotation = MathUtil.Euler(0, side > 0 ? 180 : 0, roll * side);
        pic.LocalScale = new Vector3(scale);
    }

    [TextKey] public const string HeaderKey = "GameClassic.EpicBattle.Title";

    /// <summary>
    /// The epic-battle header: a crimson banner with crossed swords across the top of the screen,
    /// at y 220 (hidden above the edge) until the controller slides it to 0. Under the title, the
    /// name of the player on turn, which the action bar writes.
    /// </summary>
    public static RectTransform BuildHeader(Transform? parent = null, Footer? footer = null)
    {
        var theme = VantorStyle.Current.Theme;
        var canvas = Controls.Canvas("HeaderEpicBattle", 30, parent);
        var header = Controls.Image(canvas.Transform, theme.Rounded, Color.FromBytes(122, 22, 24, 240), new Vector2(760, 96), "HeaderEpicBattle");
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 220), new Vector2(760, 96));
        // With the pivot on the top edge, y 220 puts the 96 high banner's lower edge at 124, clear
        // of the screen, and y 0 lines its top up with the screen's edge.
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        header.RaycastTarget = false;
        var rim = Controls.Image(header.Transform, Sprite.RoundedOutline(theme.CornerRadius, 3), VantorTheme.Gold, new Vector2(760, 96), "Rim");
        rim.RectTransform.Stretch();
        foreach (float x in new[] { -300f, 300f })
        {
            var swords = Controls.Image(header.Transform, BattleSprites.Swords, VantorTheme.Gold, new Vector2(72, 72), "Swords");
            swords.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(72, 72));
        }
        var title = Controls.Label(header.Transform, "", theme.FontTitle, Color.FromBytes(255, 236, 196),
            TextAnchor.MiddleCenter, "Title", theme);
        title.FontStyle = Engine.Backends.FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(560, 58));
        title.AutoSize = true;
        title.AutoSizeMin = 24;
        title.AutoSizeMax = theme.FontTitle;
        TextSetLanguage.Localize(title, HeaderKey);
        var name = Controls.Label(header.Transform, "", theme.FontSmall, Color.White, TextAnchor.MiddleCenter, "PlayerName", theme);
        name.FontStyle = Engine.Backends.FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(560, 32));
        name.RaycastTarget = false;
        // Hands the label to the action bar, which writes the name; without a footer the label
        // stays empty.
        if (footer is not null) footer.tipPlayerNameTextEpic = name;
        return header.RectTransform;
    }

    public static EpicBattleSystem Build(Transform? parent = null)
    {
        var canvas = Controls.Canvas("EpicBattleSystem", 40, parent);
        // The component sits on the canvas object and not on the panel, so hiding the panel leaves
        // it active.
        var epic = canvas.SceneObject.AddComponent<EpicBattleSystem>();
        var panel = Controls.Image(canvas.Transform, VantorStyle.Current.Theme.Rounded, new Color(0.05f, 0.04f, 0.06f, 0.8f), new Vector2(560, 220), "BattlePanel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(560, 220));
        Animator Champ(string name, float x, Color color)
        {
            var o = Controls.Object(name, panel.Transform, new Vector2(160, 160));
            o.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(160, 160));
            // Added before anything else under the animator's object, which makes it the child 0
            // that Pose moves.
            var pic = Controls.Image(o.Transform, BattleSprites.Swords, color, new Vector2(150, 150), "Picture");
            pic.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
            var a = o.AddComponent<Animator>();
            a.Controller = Champion();
            return a;
        }
        epic.attacker = Champ("Attacker", -140, Color.FromBytes(236, 86, 64));
        epic.defensor = Champ("Defender", 140, Color.FromBytes(110, 170, 250));
        epic.battlePanel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return epic;
    }
}
