using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The patent (military rank) pictures of a scene for both maps, handed out by zero-based index
/// on the current map. A scene without one, or with an empty list, gives no picture.
/// </summary>
public class PatentUtil : Singleton<PatentUtil>
{
    public const string ObjectName = "PatentUtil";

    public List<Sprite> patentClassic = new();
    public List<Sprite> patentRoman = new();

    /// <summary>Puts a patent holder with the drawn insignia into the scene being built.</summary>
    public static PatentUtil AddTo(SceneObject? parent = null)
    {
        var o = new SceneObject(ObjectName);
        if (parent.Exists()) o.Transform.SetParent(parent.Transform, false);
        var util = o.AddComponent<PatentUtil>();
        util.patentClassic = RankInsignia.For(MapType.CLASSIC).ToList();
        util.patentRoman = RankInsignia.For(MapType.ROMA).ToList();
        return util;
    }

    public static Sprite? GetPatent(int index) => World.IsInClassico ? GetPatentClassic(index) : GetPatentRoman(index);

    public static Sprite? GetPatentClassic(int index) => Pick(SINGLETON?.patentClassic, index);

    public static Sprite? GetPatentRoman(int index) => Pick(SINGLETON?.patentRoman, index);

    private static Sprite? Pick(List<Sprite>? list, int index) =>
        list is { Count: > 0 } ? list[Math.Clamp(index, 0, list.Count - 1)] : null;
}
