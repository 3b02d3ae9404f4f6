using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

namespace DiceAnimatedSystem;

/// <summary>One throw the dice can make: the state machine that plays it, its length, and the face offsets that put each value on top at its end.</summary>
public sealed class DiceAnimation
{
    public AnimatorController? animation;
    public float time;
    /// <summary>Entry value − 1 is the texture offset that shows that value on top after this throw.</summary>
    public Vector2[] materialOffsets = [];
}

/// <summary>A die's painted faces; the offset chooses which value the top face shows at rest.</summary>
public sealed class DieMaterial
{
    public Vector2 mainTextureOffset;
}

/// <summary>One die slot of a group: its object and its material.</summary>
public sealed class Dice
{
    public SceneObject? dice;
    public DieMaterial material = new();
}

/// <summary>A group's values, highest first, and the throw each die uses (in the order drawn).</summary>
public sealed class DiceGroupValues
{
    public DiceGroupValues(int[] values, int[] animations)
    {
        this.values = values.OrderByDescending(v => v).ToArray();
        this.animations = animations;
    }

    public int[] values;
    public int[] animations;
}

/// <summary>The shown roll: group 1 the defender's values, group 2 the attacker's, each highest first.</summary>
public sealed class BattleResult
{
    public int[] values1 = [];
    public int[] values2 = [];
}

public sealed class DiceResultEvent : UiEventBase<Action<BattleResult>>
{
    public void Invoke(BattleResult result) => InvokeEach(a => a(result));
}

/// <summary>
/// The 3D dice of an offline attack by a human: the authority has decided the values; this rolls
/// them one pair after another, lets surplus dice vanish, makes each compared pair clash (the
/// loser's die breaks, a defender's win shows its resist mark) and tells through
/// <see cref="IsRollingDices"/> when the roll is over.
/// </summary>
public class DiceController : MyDebugableComponent, IDiceController
{
    public Footer? footer;
    public DiceAnimation[] diceAnimations = [];
    public int minValue = 1;
    public int maxValue = 6;
    public float intervalTime = 0.5f;
    public Transform? diceGroupParent1;
    public Vector3[] groupPositions1 = [];
    public Dice[] dices1 = [];
    public Transform? diceGroupParent2;
    public Vector3[] groupPositions2 = [];
    public Dice[] dices2 = [];
    public DiceResultEvent resultEvent = new();
    public BattleResult result = new();
    public bool _rollingDices;
    public int v1 = 3, v2 = 3;

    /// <summary>Rolls of the test form and the throw choices; view-only, so a die of the rules never moves.</summary>
    public GameRandom random = RandomSources.Cosmetic;

    public bool IsRollingDices => _rollingDices;

    /// <summary>Test form: random values for both groups.</summary>
    public BattleResult Battle(int diceCount1, int diceCount2)
    {
        ClearDices();
        var g1 = RollRandomized(diceCount1);
        var g2 = RollRandomized(diceCount2);
        return Begin(g1, g2);
    }

    /// <summary>The authority's form: group 1 the defender, group 2 the attacker, with their values.</summary>
    public BattleResult Battle(int diceCount1, int diceCount2, int[] values1, int[] values2)
    {
        ClearDices();
        return Begin(RollWithValue(values1), RollWithValue(values2));
    }

    void IDiceController.Battle(int diceCount1, int diceCount2, int[] values1, int[] values2) => Battle(diceCount1, diceCount2, values1, values2);

    private BattleResult Begin(DiceGroupValues g1, DiceGroupValues g2)
    {
        result = new BattleResult { values1 = g1.values, values2 = g2.values };
        StartRoutine(RollDices(g1, g2));
        return result;
    }

    public DiceGroupValues RollRandomized(int diceCount)
    {
        var values = new int[Math.Max(0, diceCount)];
        for (int i = 0; i < values.Length; i++) values[i] = random.Range(1, maxValue + 1);
        return RollWithValue(values);
    }

    public DiceGroupValues RollWithValue(int[] values)
    {
        var animations = new int[values.Length];
        for (int i = 0; i < animations.Length; i++) animations[i] = random.Range(0, diceAnimations.Length);
        return new DiceGroupValues(values, animations);
    }

    public void ClearDices()
    {
        _rollingDices = false;
        StopAllRoutines();
        foreach (var slot in dices1.Concat(dices2))
        {
            if (!slot.dice.Exists()) continue;
            if (Holder(slot) is { } h && h.GetComponent<Animator>() is { } anim) anim.Controller = null;
            slot.dice.SetActive(false);
        }
    }

    public void TestDice()
    {
        resultEvent.AddListener(DebugResult);
        Battle(v1, v2);
    }

    public void DebugResult(BattleResult r)
    {
        log("defence " + string.Join(",", r.values1) + " attack " + string.Join(",", r.values2));
        resultEvent.RemoveListener(DebugResult);
    }

    public static float AngleDir(Vector3 forward, Vector3 targetDir, Vector3 up)
    {
        float dir = Vector3.Dot(Vector3.Cross(forward, targetDir), up);
        return dir > 0 ? 1 : dir < 0 ? -1 : 0;
    }

    private IEnumerator RollDices(DiceGroupValues defence, DiceGroupValues attack)
    {
        int n = Math.Max(defence.values.Length, attack.values.Length);
        Sounds?.PlayDiceAttack();
        if (footer.Exists()) footer.StartDiceAttack();
        _rollingDices = true;
        float w = 0;
        Place(diceGroupParent1, groupPositions1, defence.values.Length);
        Place(diceGroupParent2, groupPositions2, attack.values.Length);

        var o = GameController.territorySelectedToAttack;
        var t = GameController.attackingNeighbour;
        if (o is { } op && t is { } tp)
        {
            float theta = AttackAngle(op, tp);
            yield return new WaitForSeconds(0.1f);
            Orient(theta);
        }

        for (int i = 0; i < n; i++)
        {
            if (i < defence.values.Length)
            {
                RollDice(i, defence.animations[i], defence.values[i], dices1);
                w = MathF.Max(w, ThrowTime(defence.animations[i]) - intervalTime);
            }
            if (i < attack.values.Length)
            {
                RollDice(i, attack.animations[i], attack.values[i], dices2);
                w = MathF.Max(w, ThrowTime(attack.animations[i]) - intervalTime);
            }
            yield return new WaitForSeconds(intervalTime);
            w -= intervalTime;
        }

        StartRoutine(DestroyDices(result));
        yield return new WaitForSeconds(w);
        _rollingDices = false;
        resultEvent.Invoke(result);
    }

    private float ThrowTime(int animationIndex) =>
        animationIndex >= 0 && animationIndex < diceAnimations.Length ? diceAnimations[animationIndex].time : 0;

    private static void Place(Transform? parent, Vector3[] positions, int count)
    {
        if (parent is null || positions.Length == 0) return;
        parent.LocalPosition = positions[Math.Clamp(count - 1, 0, positions.Length - 1)];
    }

    /// <summary>
    /// The signed angle of the attack seen from the attacking territory, in degrees: 0 when the
    /// target lies straight up the map. The board lies on x-z, so "up the map" is world +z and
    /// the map's right is world +x.
    /// </summary>
    public static float AttackAngle(Vector3 origin, Vector3 target)
    {
        Vector3 d = target - origin;
        Vector3 up = Vector3.UnitZ;
        float theta = d.Length() * up.Length() < 1e-15f ? 0 : MathUtil.Angle(d, up);
        Vector3 r = Vector3.UnitX;
        if (MathUtil.Angle(r, r - d) <= 90) theta = -theta;
        return theta;
    }

    /// <summary>Mirrors both groups (the z scale) so the attacker's dice sit on its side of the screen.</summary>
    public void Orient(float theta)
    {
        var cam = CameraHandler.Instance?.cam ?? BoardWorld.For(Host).MainCamera;
        float q = cam.Exists() ? cam.Transform.Rotation.Y : 0;
        Vector3 s = Transform.LocalScale;
        bool wantNonPositive = WantsNonPositiveZ(theta, q);
        if (wantNonPositive ? s.Z > 0 : s.Z < 0) Transform.LocalScale = s with { Z = -s.Z };
    }

    /// <summary>Whether the dice's z scale should be 0 or below for this attack angle and camera turn.</summary>
    public static bool WantsNonPositiveZ(float theta, float cameraQuaternionY)
    {
        bool qPositive = cameraQuaternionY >= 0;
        if (theta >= -45 && theta <= 45) return qPositive;
        if (theta > 45 && theta <= 135) return true;
        if (theta >= -135 && theta < -45) return false;
        return !qPositive;
    }

    private void RollDice(int diceIndex, int animationIndex, int value, Dice[] slots)
    {
        if (diceIndex < 0 || diceIndex >= slots.Length || !slots[diceIndex].dice.Exists()) return;
        var slot = slots[diceIndex];
        slot.dice!.SetActive(true);
        if (Holder(slot) is not { } holder) return;
        if (holder.ChildCount > 0) holder.GetChild(0).LocalScale = new Vector3(100);
        if (holder.ChildCount > 1) holder.GetChild(1).LocalScale = Vector3.One;
        if (holder.ChildCount != 2 && diceIndex < dices1.Length && ResistMark(dices1[diceIndex]) is { } mark && mark.SceneObject.ActiveSelf)
            mark.SceneObject.SetActive(false);
        if (holder.GetComponent<Animator>() is not { } anim) return;
        if (animationIndex < 0 || animationIndex >= diceAnimations.Length) return;
        var throwAnim = diceAnimations[animationIndex];
        anim.Controller = throwAnim.animation;
        if (value - 1 >= 0 && value - 1 < throwAnim.materialOffsets.Length) slot.material.mainTextureOffset = throwAnim.materialOffsets[value - 1];
    }

    private IEnumerator DestroyDices(BattleResult r)
    {
        int a = r.values2.Length, b = r.values1.Length;
        yield return new WaitForSeconds(1);
        while (a != b)
        {
            if (a < b)
            {
                Shrink(dices1, b - 1);
                b--;
            }
            else
            {
                Shrink(dices2, a - 1);
                a--;
            }
            yield return new WaitForSeconds(0.35f);
        }
        for (int i = 0; i < a; i++)
        {
            var def = i < dices1.Length ? Holder(dices1[i]) : null;
            var atk = i < dices2.Length ? Holder(dices2[i]) : null;
            var defControl = def?.SceneObject.GetComponent<diceAnimController>();
            if (defControl.Exists()) defControl.lostBattle = false;
            var atkAnim = atk?.SceneObject.GetComponent<Animator>();
            if (atkAnim.Exists() && atkAnim.Controller is not null) atkAnim.SetTrigger("brokeRotate");
            if (r.values2[i] > r.values1[i])
            {
                if (defControl.Exists()) defControl.lostBattle = true;
            }
            else
            {
                if (atkAnim.Exists() && atkAnim.Controller is not null) atkAnim.SetBool("atkLost", true);
                if (i < dices1.Length && ResistMark(dices1[i]) is { } mark)
                {
                    mark.SceneObject.SetActive(true);
                    mark.LocalScale = Vector3.Zero;
                    mark.TweenLocalScale(Vector3.One, 0.6f).SetEase(EaseType.OutBack);
                }
            }
            Sounds?.PlayAttackEpicSFX();
        }
        yield return new WaitForSeconds(0.4f);
        if (footer.Exists()) footer.EndDiceAttack();
        var shake = GameController.Instance?.cameraShake;
        if (shake.Exists()) shake.ShakeCamera(0.2f, 0.05f);
    }

    private static void Shrink(Dice[] slots, int index)
    {
        if (index < 0 || index >= slots.Length) return;
        if (Holder(slots[index]) is { ChildCount: > 0 } h) h.GetChild(0).TweenLocalScale(Vector3.Zero, 0.5f);
    }

    public static Transform? Holder(Dice slot) =>
        slot.dice.Exists() && slot.dice.Transform.ChildCount > 0 ? slot.dice.Transform.GetChild(0) : null;

    /// <summary>The third child of a defender die's holder.</summary>
    public static Transform? ResistMark(Dice slot) => Holder(slot) is { ChildCount: > 2 } h ? h.GetChild(2) : null;

    private static SoundController? Sounds => SceneObject.FindFirstObjectByType<SoundController>();
}

/// <summary>On each defender die: breaks the die when an attacker die that won the pair hits it, else resists.</summary>
public class diceAnimController : MyDebugableComponent, ITriggerReceiver
{
    public const string AttackTag = "diceAtk";

    public bool lostBattle;

    public void OnTriggerEnter(TriggerVolume other)
    {
        if (other.SceneObject.Tag != AttackTag) return;
        var anim = GetComponent<Animator>();
        if (!anim.Exists() || anim.Controller is null) return;
        anim.SetTrigger(lostBattle ? "brakeDef" : "defResist");
    }
}

/// <summary>A marker of the dice scene; it has no behaviour.</summary>
public class OddsCalculator : MyDebugableComponent;
