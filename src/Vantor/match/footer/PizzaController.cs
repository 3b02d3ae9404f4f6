using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The ownership ring: one segment per territory, coloured by owner in turn order, with a
/// cursor that points at the middle of the arc of the player on turn.
/// </summary>
public class PizzaController : MyDebugableComponent
{
    public const int SegmentCount = 42;

    public List<PizzaSlot> slots = new();
    public PizzaSlot? slotTemplate;
    public Transform? container;
    public RectTransform? cursor;

    /// <summary>Builds the segments from the template, each turned to its place on the ring.</summary>
    public void SetUp()
    {
        if (!slotTemplate.Exists() || !container.Exists()) return;
        int n = SegmentCount;
        for (int i = 0; i < n; i++)
        {
            var o = SceneObject.Instantiate(slotTemplate.SceneObject, container);
            o.SetActive(true);
            o.Transform.LocalScale = Vector3.One;
            o.Transform.LocalEulerAngles = new Vector3(0, 0, -(360f * i + 360f / n) / n);
            if (o.GetComponent<PizzaSlot>() is { } slot) slots.Add(slot);
        }
    }

    /// <summary>Segments in runs, one run per player in turn order, as long as the player's territory count.</summary>
    public void UpdatePizza()
    {
        if (GameController.Instance?.gs is not { } gs) return;
        int s = 0;
        foreach (var p in gs.players)
        {
            int k = p.GetTerritories(gs.territoryStates).Count;
            for (int i = s; i < s + k && i < slots.Count; i++)
                if (slots[i].Exists()) slots[i].Paint(p);
            s += k;
        }
    }

    /// <summary>The cursor turns in 0.5 s to the mean angle of the first and last segment of the current player's arc.</summary>
    public void UpdateCursor()
    {
        if (GameController.Instance?.gs is not { currentPlayer: { } current } gs || !cursor.Exists()) return;
        int i = slots.FindIndex(slot => slot.Exists() && slot.player is { } p && p.idVantor == current.idVantor);
        if (i < 0) return;
        int k = current.GetTerritories(gs.territoryStates).Count;
        int last = Math.Clamp(i + k - 1, i, slots.Count - 1);
        float target = (Angle(slots[i]) + Angle(slots[last])) / 2;
        float from = cursor.LocalEulerAngles.Z;
        var rt = cursor;
        rt.KillTweens(TweenProperty.Rotation);
        Tween.Float(rt, from, target, 0.5f, z => rt.LocalEulerAngles = new Vector3(0, 0, z));
    }

    /// <summary>A segment's turn about the view axis, in degrees within 0..360.</summary>
    public static float Angle(PizzaSlot slot)
    {
        float z = slot.Transform.LocalEulerAngles.Z % 360;
        return z < 0 ? z + 360 : z;
    }
}

/// <summary>One segment of the ownership ring.</summary>
public class PizzaSlot : MyDebugableComponent
{
    public Player? player;
    public Image? slotImage;

    public void Paint(Player owner)
    {
        player = owner;
        if (slotImage.Exists() && owner.zoltColor is { } c) slotImage.Color = c.color;
    }
}
