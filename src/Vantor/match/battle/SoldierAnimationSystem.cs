/*
 * Stages a battle on the map with model armies. ShowAnimationInMap stores the battle's numbers,
 * picks one model per side by power and starts ShowInMap, which places and turns the two, raises
 * the earlier dead, plays the attackers and then the defenders figure by figure, and finally drops
 * runningAnimation. The loss fields are working counters that go down as soldiers die, so they
 * must be set afresh for a battle. Between battles showingInMap keeps the models standing, until
 * Clear shrinks and hides them. Build creates the models, with their holders inactive, before any
 * of this can run.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>
/// The soldiers view of an offline attack: a small army of figures stands on each territory;
/// the attackers throw, the defenders defend, are hit or die by the battle's losses. Models stay
/// on the map through an attack sequence (the dead rise again for the next battle) until
/// <see cref="Clear"/> scales them away. The authority waits while <see cref="IsShowing"/>.
/// </summary>
public class SoldierAnimationSystem : MyDebugableComponent, ISoldierAnimationSystem
{
    public bool showAttack = true;
    public SceneObject[] atackerObjects = [];
    public SceneObject[] defensorObjects = [];
    /// <summary>
    /// Indexes into the model arrays, equal to power - 1 after clamping. The death tests in
    /// ShowInMap use them as well.
    /// </summary>
    public int indexAtackObject, indexDefensorObject;
    public SoldierMaterial[] AttackMaterial = [];
    public SoldierMaterial[] DefenseMaterial = [];
    /// <summary>
    /// True while models stand on the map, between battles too. It decides whether the next
    /// ShowInMap grows them from nothing or goes straight to the fight.
    /// </summary>
    public bool showingInMap;
    public bool win;
    public bool conquist;
    public Vector3 posiAtacker, posiDefensor;
    public float delayToStart;
    public float duration;
    public int attackPower, defensePower;
    public Color color;
    public float soldierSize = 1;
    public float delayScale = 0.5f;
    public int attackArmy, defenseArmy;
    /// <summary>
    /// Deaths still to be shown: ShowInMap lowers these by one for a soldier it kills by the count.
    /// </summary>
    public int attackLoss, defenseLoss;
    /// <summary>
    /// Runs in step with oldDiedPosition: entry i of one belongs to entry i of the other, so add to
    /// and clear both together.
    /// </summary>
    public List<Transform> oldDied = new();
    public List<Vector3> oldDiedPosition = new();
    public bool runningAnimation;

    public bool IsShowing => runningAnimation;

    public void ShowAnimationInMap(int attackPower, int defensePower, bool win, bool conquist, int attackArmy, int defenseArmy,
        int attackLoss, Vector3 posiAtacker, Vector3 posiDefensor, float delayToStart, float duration, Color attackColor,
        Color defenseColor, int defenseLoss)
    {
        // A battle asked for while another is playing is dropped, because the running routine
        // still reads the fields set below.
        if (runningAnimation || !showAttack) return;
        foreach (var m in AttackMaterial) m.SetColor(attackColor);
        foreach (var m in DefenseMaterial) m.SetColor(defenseColor);
        this.attackPower = attackPower;
        this.defensePower = defensePower;
        this.win = win;
        this.conquist = conquist;
        this.attackArmy = attackArmy;
        this.defenseArmy = defenseArmy;
        this.attackLoss = attackLoss;
        this.defenseLoss = defenseLoss;
        this.posiAtacker = posiAtacker;
        this.posiDefensor = posiDefensor;
        this.delayToStart = delayToStart;
        this.duration = duration;
        // Power 1 to 4 maps to index 0 to 3 and a higher power stays on the last model, so 6 gives
        // 3 with four models. Power 0 gives 0, and so does an empty array, where AttackModel is
        // then null and ShowInMap ends early.
        indexAtackObject = Math.Clamp(attackPower - 1, 0, Math.Max(0, atackerObjects.Length - 1));
        indexDefensorObject = Math.Clamp(defensePower - 1, 0, Math.Max(0, defensorObjects.Length - 1));
        StartRoutine(ShowInMap());
    }

    public void Clear() => StartRoutine(Stopping());

    private SceneObject? AttackModel => indexAtackObject < atackerObjects.Length ? atackerObjects[indexAtackObject] : null;
    private SceneObject? DefenseModel => indexDefensorObject < defensorObjects.Length ? defensorObjects[indexDefensorObject] : null;

    /// <summary>
    /// Position and scale go to the holder, rotation to the model inside it. A model without a
    /// parent serves as its own holder.
    /// </summary>
    private static Transform? HolderOf(SceneObject? model) => model.Exists() ? model.Transform.Parent ?? model.Transform : null;

    private IEnumerator ShowInMap()
    {
        var atk = AttackModel;
        var def = DefenseModel;
        if (!runningAnimation && atk.Exists() && def.Exists())
        {
            runningAnimation = true;
            OverLabels(true);
            // Remembered before showingInMap is set below, since the wait for the entrance depends
            // on the earlier value.
            bool wasShowing = showingInMap;
            var atkHolder = HolderOf(atk)!;
            var defHolder = HolderOf(def)!;
            if (!showingInMap)
            {
                atkHolder.LocalScale = Vector3.Zero;
                defHolder.LocalScale = Vector3.Zero;
            }
            // Face leaves the rotation alone when the target is too near, so the identity set here
            // is what remains in that case. The holder has to be moved before Face, which measures
            // from the model's position.
            atk.Transform.Rotation = Quaternion.Identity;
            atkHolder.Position = StandPoint(posiAtacker, posiDefensor);
            Face(atk.Transform, posiDefensor);
            if (World.MapType == MapType.ROMA)
            {
                atk.Transform.Rotate(new Vector3(0, 25, 0), Space.World);
                // Adds to the 25 degrees above: 40 in total when the attacker stands at the
                // smaller X, otherwise 10.
                atk.Transform.Rotate(new Vector3(0, posiAtacker.X < posiDefensor.X ? 15 : -15, 0), Space.World);
            }
            def.Transform.Rotation = Quaternion.Identity;
            defHolder.Position = StandPoint(posiDefensor, posiAtacker);
            Face(def.Transform, posiAtacker);

            // Leaves just the two chosen models active, so a model of another power from the
            // previous roll disappears.
            foreach (var set in new[] { atackerObjects, defensorObjects })
                foreach (var m in set)
                    if (m.Exists()) HolderOf(m)!.SceneObject.SetActive(ReferenceEquals(m, atk) || ReferenceEquals(m, def));

            // The dead return to the spot where they fell, and "defend" brings them out of the
            // death state, which has no timed exit. This must come before the new moves, or it
            // would override them.
            for (int i = 0; i < oldDied.Count; i++)
            {
                if (!oldDied[i].Exists()) continue;
                oldDied[i].Position = oldDiedPosition[i];
                Fire(oldDied[i], "defend");
            }
            oldDied.Clear();
            oldDiedPosition.Clear();

            atk.SendMessage("ResetPillum", def.Transform);
            atk.GetComponentInChildren<Animator>()?.SetInteger("power", 1);
            def.GetComponentInChildren<Animator>()?.SetInteger("power", 1);

            // First battle of a sequence: the armies grow to full size and the fight waits
            // delayToStart. Models already on the map fight at once.
            if (!wasShowing)
            {
                atkHolder.TweenLocalScale(new Vector3(soldierSize), delayScale);
                defHolder.TweenLocalScale(new Vector3(soldierSize), delayScale);
                showingInMap = true;
                yield return new WaitForSeconds(delayToStart);
            }
        }
        else if (!runningAnimation) yield break;

        // Looked up again because the models may have been destroyed during the wait. The flag has
        // to be dropped on that way out, or IsShowing would stay true and later battles would be
        // refused.
        atk = AttackModel;
        def = DefenseModel;
        if (!atk.Exists() || !def.Exists())
        {
            runningAnimation = false;
            yield break;
        }

        // Attacker side.
        if (attackPower >= 4)
        {
            var epic = atk.Transform;
            // The single epic figure dies when attackArmy is below 2. Otherwise the losses decide,
            // and a tie counts as an attack: with one loss on both sides it throws, and an epic
            // defender defends.
            if (attackArmy < 2) Die(epic);
            else if (defenseLoss < attackLoss) Fire(epic, "defend");
            else
            {
                epic.SceneObject.SendMessage("InitializePillum", def.Transform);
                Fire(epic, "atack");
            }
        }
        else
        {
            for (int g = 0; g < attackPower; g++)
                foreach (var figure in Figures(atk, g))
                {
                    yield return new WaitForSeconds(0.1f);
                    // Decides whether this figure is one of the dead. With attackPower 3 (index
                    // 2), attackArmy 2 and attackLoss 1, pos is 2 + 1 - 2 = 1, within 0 to 3, and
                    // 2 < 3, so the first figure dies. The counter is then 0 and the other five
                    // throw. With attackArmy 3 the test 3 < 3 fails and nobody falls.
                    int pos = attackArmy + attackLoss - indexAtackObject;
                    if (attackArmy <= 4 && attackLoss > 0 && attackArmy < attackPower && pos >= 0 && pos <= attackPower)
                    {
                        attackLoss--;
                        Die(figure);
                    }
                    else
                    {
                        figure.SceneObject.SendMessage("InitializePillum", def.Transform);
                        Fire(figure, "atack");
                    }
                }
        }

        // Defender side.
        if (defensePower >= 4)
        {
            var epic = def.Transform;
            // Mirror of the epic attacker, except that this one dies at an army below 1, and on
            // equal loss counters it defends.
            if (defenseArmy < 1) Die(epic);
            else if (defenseLoss < attackLoss)
            {
                epic.SceneObject.SendMessage("InitializePillum", atk.Transform);
                Fire(epic, "atack");
            }
            else Fire(epic, "defend");
        }
        else
        {
            for (int g = 0; g < defensePower; g++)
                foreach (var figure in Figures(def, g))
                {
                    int pos = defenseArmy + defenseLoss - indexDefensorObject;
                    // A lost territory needs no counting: the whole defending model falls, one
                    // figure after another at 0.2 s.
                    if (defenseArmy < 1 || conquist)
                    {
                        yield return new WaitForSeconds(0.2f);
                        Die(figure);
                    }
                    else if (win)
                    {
                        yield return new WaitForSeconds(0.2f);
                        // Beaten but not conquered. With defensePower 2 (index 1), defenseArmy 1
                        // and defenseLoss 1, pos is 1 + 1 - 1 = 1, below 2, so the first figure
                        // dies and the remaining three are hit.
                        if (defenseLoss > 0 && defenseArmy < defensePower && pos >= 0 && pos < defensePower)
                        {
                            defenseLoss--;
                            Die(figure);
                        }
                        else Fire(figure, "hit");
                    }
                    else
                    {
                        yield return new WaitForSeconds(0.15f);
                        // Not a win for the attacker: an army of 3 or more shows no deaths here,
                        // and a smaller one still drops figures while defenseLoss lasts.
                        if (defenseArmy >= 3) Fire(figure, "defend");
                        else if (defenseLoss > 0 && pos >= 0 && pos < defensePower)
                        {
                            defenseLoss--;
                            Die(figure);
                        }
                        else Fire(figure, "defend");
                    }
                }
        }

        yield return new WaitForSeconds(0.3f * duration);
        if (def.Exists())
        {
            HolderOf(def)!.Position = StandPoint(posiDefensor, posiAtacker);
            Face(def.Transform, posiAtacker);
        }
        // Releases whoever waits on IsShowing. The models stay where they are, moved under the
        // labels by the next line.
        runningAnimation = false;
        OverLabels(false);
    }

    /// <summary>Render queue of the figures while they wait for the next roll: under the labels.</summary>
    public const int WaitingQueue = BoardWorld.AboveLabelsQueue - 1;

    // Fighting, the figures stand over the names and counters; waiting for the next roll of the
    // sequence they stand under them, so the counts the battle changed can be read.
    private void OverLabels(bool over)
    {
        foreach (var set in new[] { atackerObjects, defensorObjects })
            foreach (var m in set)
            {
                // Covers the models of both sides, inactive ones included, so a model that appears
                // later already has the right queue. Renderers on a queue other than these two
                // keep it.
                if (HolderOf(m) is not { } holder) continue;
                foreach (var r in holder.SceneObject.GetComponentsInChildren<ShapeRenderer>(true))
                    if (r.RenderQueue is BoardWorld.AboveLabelsQueue or WaitingQueue)
                        r.RenderQueue = over ? BoardWorld.AboveLabelsQueue : WaitingQueue;
            }
    }

    /// <summary>
    /// Shrinks the holders, waits exactly as long as the tween takes, then deactivates them; hiding
    /// sooner would cut the shrinking short. The list of the dead is kept, so the next ShowInMap
    /// still raises them.
    /// </summary>
    private IEnumerator Stopping()
    {
        var atk = HolderOf(AttackModel);
        var def = HolderOf(DefenseModel);
        atk?.TweenLocalScale(Vector3.Zero, delayScale);
        def?.TweenLocalScale(Vector3.Zero, delayScale);
        yield return new WaitForSeconds(delayScale);
        if (atk.Exists()) atk.SceneObject.SetActive(false);
        if (def.Exists()) def.SceneObject.SetActive(false);
        showingInMap = false;
    }

    /// <summary>The figures of group i of a model (child i's children), in order.</summary>
    private static List<Transform> Figures(SceneObject model, int group)
    {
        // A new list, so the caller's loop, which waits between figures, doesn't walk the live
        // children. A group the model doesn't have gives an empty list, as does the loop's zero
        // count.
        var list = new List<Transform>();
        if (group >= model.Transform.ChildCount) return list;
        var g = model.Transform.GetChild(group);
        for (int i = 0; i < g.ChildCount; i++) list.Add(g.GetChild(i));
        return list;
    }

    /// <summary>
    /// Notes where the figure stands before the death move starts, for ShowInMap to put it back
    /// there.
    /// </summary>
    private void Die(Transform figure)
    {
        oldDied.Add(figure);
        oldDiedPosition.Add(figure.Position);
        Fire(figure, "die");
    }

    private static void Fire(Transform figure, string trigger) => figure.SceneObject.GetComponent<Animator>()?.SetTrigger(trigger);

    /// <summary>
    /// Where an army stands: moved off its territory's badge toward the enemy, so the count stays
    /// in sight, but never past the point where its front rank would cross the middle of the pair.
    /// </summary>
    private Vector3 StandPoint(Vector3 own, Vector3 enemy)
    {
        Vector3 d = enemy - own;
        d.Y = 0;
        float length = d.Length();
        // Guards the division by length below when both points coincide on the ground plane.
        if (length < 1e-4f) return own;
        // With soldierSize 3 the front rank stands 0.55 * 3 = 1.65 ahead. Territories 8 apart
        // leave 4 - 1.65 = 2.35, capped to 1.2; 5 apart leave 0.85; 3 apart give a negative room,
        // clamped to 0, so the army stays on its badge.
        float room = length / 2 - FrontRank * soldierSize;
        return own + d / length * Math.Clamp(room, 0, BadgeClearance);
    }

    /// <summary>How far an army moves off its badge, and how far ahead of its holder its front rank stands (model units).</summary>
    private const float BadgeClearance = 1.2f, FrontRank = 0.55f;

    /// <summary>Turns a model about the vertical axis to look at a point.</summary>
    private static void Face(Transform model, Vector3 target)
    {
        Vector3 d = target - model.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        // Angle 0 looks along +z, hence X before Z: a target straight along +x gives 90 degrees.
        model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    /// <summary>
    /// The two sides' four models each (one, two and three groups of figures, and the single
    /// epic figure), each under a holder of its own, hidden until a battle needs them.
    /// </summary>
    public static SoldierAnimationSystem Build(Transform? parent, bool roman)
    {
        var root = new SceneObject("SoldierAnimationSystem", parent);
        var s = root.AddComponent<SoldierAnimationSystem>();
        s.soldierSize = 3f;
        // One material per side gathers the coloured parts of its four models, so a single
        // SetColor repaints whichever model is chosen.
        var atkTeam = new SoldierMaterial();
        var defTeam = new SoldierMaterial();
        s.AttackMaterial = [atkTeam];
        s.DefenseMaterial = [defTeam];
        s.atackerObjects = Models(root.Transform, "Attack", roman, atkTeam);
        s.defensorObjects = Models(root.Transform, "Defense", roman, defTeam);
        return s;
    }

    /// <summary>
    /// Returns the models, not their holders, ordered so that power p is at index p - 1, as
    /// ShowAnimationInMap expects.
    /// </summary>
    private static SceneObject[] Models(Transform root, string side, bool roman, SoldierMaterial team)
    {
        var models = new SceneObject[4];
        for (int power = 1; power <= 4; power++)
        {
            var holder = new SceneObject($"{side}Holder{power}", root);
            var model = new SceneObject($"{side}Model{power}", holder.Transform);
            // The army stands a little ahead of the territory's badge, toward the enemy.
            var forward = new Vector3(0, 0, FrontRank);
            // The epic figure hangs directly under the holder and carries its own animator, so
            // ShowInMap can fire triggers on the model itself.
            if (power == 4) model = SoldierArt.Figure($"{side}Epic", holder.Transform, roman, team, 1.5f);
            else
                for (int g = 0; g < power; g++)
                {
                    // Groups are centred on the model: power 3 puts them at x -0.42, 0 and 0.42,
                    // power 2 at -0.21 and 0.21. Odd groups stand 0.12 further back.
                    var group = new SceneObject("Group" + g, model.Transform);
                    // Groups stand side by side, the figures of a group one behind the other.
                    group.Transform.LocalPosition = forward + new Vector3((g - (power - 1) / 2f) * 0.42f, 0, -0.12f * (g % 2));
                    for (int f = 0; f < SoldierArt.FiguresPerGroup; f++)
                    {
                        var fig = SoldierArt.Figure("Soldier" + f, group.Transform, roman, team);
                        fig.Transform.LocalPosition = new Vector3(f % 2 == 0 ? -0.06f : 0.08f, 0, -0.34f * f);
                    }
                }
            holder.SetActive(false);
            models[power - 1] = model;
        }
        return models;
    }
}
