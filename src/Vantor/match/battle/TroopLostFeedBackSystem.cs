using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Board;
using Engine.Tweens;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The floating "-N" labels over the two territories of a battle. Each label rises, drifts and
/// fades for 2 s, then removes itself.
/// </summary>
public class TroopLostFeedBackSystem : MyDebugableComponent, ITroopLostFeedBackSystem
{
    public SceneObject? troopLostTemplate;

    protected override void Awake()
    {
        if (!troopLostTemplate.Exists()) troopLostTemplate = MakeTemplate();
    }

    /// <summary>One label at each side that lost armies; a loss of 0 shows nothing.</summary>
    public virtual void ShowArmiesLost(Vector3 originPosition, Vector3 targetPosition, int originLoss, int targetLoss, bool playerAttack)
    {
        if (originLoss > 0) Create(originPosition, originLoss, playerAttack);
        if (targetLoss > 0) Create(targetPosition, targetLoss, playerAttack);
    }

    /// <summary>
    /// The labels of an online battle, from its dice: each compared pair costs the side with the
    /// lower die one army, ties going to the defender. Counting the armies before and after
    /// would take the army moved in after a conquest for a loss.
    /// </summary>
    public void ShowArmiesLostFromDice(Vector3 originPosition, Vector3 targetPosition, IReadOnlyList<int> attackDice,
        IReadOnlyList<int> defenceDice, bool playerAttack)
    {
        var (attack, defence) = LossesFromDice(attackDice, defenceDice);
        ShowArmiesLost(originPosition, targetPosition, attack, defence, playerAttack);
    }

    /// <summary>The armies each side loses by its dice, compared pairwise from the highest.</summary>
    public static (int AttackLoss, int DefenseLoss) LossesFromDice(IReadOnlyList<int> attackDice, IReadOnlyList<int> defenceDice)
    {
        var a = attackDice.OrderByDescending(v => v).ToArray();
        var d = defenceDice.OrderByDescending(v => v).ToArray();
        int attack = 0, defence = 0;
        for (int i = 0; i < Math.Min(a.Length, d.Length); i++)
            if (a[i] > d[i]) defence++;
            else attack++;
        return (attack, defence);
    }

    private readonly List<TroopLostObject> shown = new();

    public TroopLostObject? Create(Vector3 position, int value, bool isPlayerAttack)
    {
        // Fast battles follow each other within a label's life: a territory's losses add up in
        // the one label it already shows instead of piling new numbers on top of it.
        shown.RemoveAll(l => !l.Exists());
        foreach (var live in shown)
            if (Vector3.DistanceSquared(live.origin, position) < 0.01f)
            {
                live.Initialize(live.value + value, isPlayerAttack);
                return live;
            }
        if (!troopLostTemplate.Exists()) troopLostTemplate = MakeTemplate();
        var label = SceneObject.Instantiate(troopLostTemplate);
        label.Transform.Position = position;
        label.Transform.Rotation = troopLostTemplate.Transform.Rotation;
        var lost = label.GetComponentInChildren<TroopLostObject>(true);
        lost?.Initialize(value, isPlayerAttack);
        if (lost is not null) shown.Add(lost);
        return lost;
    }

    public static SceneObject MakeTemplate()
    {
        var t = SceneObject.CreateTemplate("TroopLost");
        var face = new SceneObject("Face", t.Transform);
        var text = face.AddComponent<WorldLabel>();
        text.FontSize = 46;
        text.Style = FontStyle.Bold;
        text.Color = LossRed;
        text.Shadow = LossShadow;
        var o = t.AddComponent<TroopLostObject>();
        o.text = text;
        return t;
    }

    public static readonly Color LossRed = Color.FromBytes(255, 86, 72);
    public static readonly Color LossShadow = new(0.05f, 0.02f, 0.02f, 0.9f);
}

/// <summary>One floating loss label.</summary>
public class TroopLostObject : MyDebugableComponent
{
    /// <summary>The label's opacity (its text's alpha).</summary>
    public float cg = 1;
    public WorldLabel? text;
    public bool isPlayerAttack;
    /// <summary>The armies shown and the point the label rose from.</summary>
    public int value;
    public Vector3 origin;
    private bool started;

    public float Alpha
    {
        get => cg;
        set
        {
            cg = value;
            // The shadow fades with the text: alone it would leave a dark ghost of the number.
            if (text.Exists())
            {
                text.Color = text.Color with { A = value };
                text.Shadow = TroopLostFeedBackSystem.LossShadow with { A = TroopLostFeedBackSystem.LossShadow.A * value };
            }
        }
    }

    /// <summary>Shows the number and starts the rise from where the label stands (from its first point when shown again).</summary>
    public void Initialize(int value, bool isPlayerAttack)
    {
        this.isPlayerAttack = isPlayerAttack;
        this.value = value;
        if (text.Exists()) text.Text = "-" + value.ToString(CultureInfo.InvariantCulture);
        Tween.KillTweensOf(this);
        if (!started)
        {
            origin = Transform.Position;
            if (!(LocalData.storage.TryGetValue(LocalServer.KeyNoAnimations, out var none) && none is true)) FaceCamera();
        }
        started = true;
        Transform.Position = origin;
        Alpha = 1;
        var start = origin;
        Tween.Float(this, start.Z, start.Z + 2, 2, z => { if (this.Exists()) Transform.Position = Transform.Position with { Z = z }; });
        Tween.Float(this, start.Y, start.Y + 2, 2, y => { if (this.Exists()) Transform.Position = Transform.Position with { Y = y }; });
        // Readable for most of its rise, then gone.
        Tween.Float(this, 1, 0, 2, a => { if (this.Exists()) Alpha = a; }).SetEase(EaseType.InQuad)
            .OnComplete(() => { if (this.Exists()) SceneObject.Destroy(SceneObject); });
    }

    private void FaceCamera()
    {
        if (BoardWorld.For(Host).MainCamera is not { } cam) return;
        var parent = cam.Transform.Parent;
        Vector3 look = parent is not null && MathF.Abs(parent.EulerAngles.X) > 1e-4f
            ? cam.Transform.Position
            : new Vector3(Transform.Position.X, cam.Transform.Position.Y, Transform.Position.Z - 1);
        Transform.LookAt(look, Vector3.UnitY);
        if (Transform.ChildCount > 0) Transform.GetChild(0).Rotate(new Vector3(0, 180, 0));
    }
}
