using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The cosmetic catalogue: the frames and battle sounds the client ships, looked up by the ids
/// the server and the peers name; and the two inventory texts, "frames/sounds/…" owned and
/// "frame/sound/…" applied. The first one created is <see cref="instance"/> for the run; a
/// later one removes its own object.
/// </summary>
public class InventoryManager : MyDebugableComponent
{
    public static InventoryManager? instance { get => instanceSlot.Value.Exists() ? instanceSlot.Value : null; private set => instanceSlot.Value = value; }
    private static readonly HostLocal<InventoryManager?> instanceSlot = new();

    /// <summary>The frame catalogue; the first entry, "no frame", is the fallback.</summary>
    public List<AvatarFrame?> avatarFrameList = new();
    /// <summary>The battle-sound catalogue; the first entry is the fallback, 1 and 2 the maps' defaults.</summary>
    public List<BattleSound?> battleSoundList = new();
    public SceneObject? emptyFrame;

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        if (SceneObject.Transform.Parent is null) SceneObject.DontDestroyOnLoad(SceneObject);
        if (avatarFrameList.Count == 0) avatarFrameList.AddRange(MadeFrames());
        if (battleSoundList.Count == 0) battleSoundList.AddRange(MadeSounds());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instance = null;
    }

    /// <summary>The catalogue made by code: "no frame" first, then rings and laurels.</summary>
    public static List<AvatarFrame?> MadeFrames()
    {
        // Pictures and templates are made when first asked for: drawing them costs start-up time.
        var list = new List<AvatarFrame?> { new() { id = 0, Name = "Sem moldura", MakeSprite = () => CosmeticArt.NoFrameSprite, MakeFrameTemplate = () => FrameTemplate("Frame0", null) } };
        for (int i = 0; i < CosmeticArt.Frames.Length; i++)
        {
            var f = CosmeticArt.Frames[i];
            int index = i;
            list.Add(new AvatarFrame { id = f.Id, Name = f.Name, MakeSprite = () => CosmeticArt.FrameSprite(index), MakeFrameTemplate = () => FrameTemplate("Frame" + f.Id, CosmeticArt.FrameSprite(index)) });
        }
        return list;
    }

    public static List<BattleSound?> MadeSounds()
    {
        var list = new List<BattleSound?>();
        for (int i = 0; i < CosmeticArt.Sounds.Length; i++)
        {
            int index = i;
            list.Add(new BattleSound { id = CosmeticArt.Sounds[i].Id, Name = CosmeticArt.Sounds[i].Name, MakeAudioClip = () => CosmeticArt.SoundClip(index), MakeSprite = () => CosmeticArt.SoundSprite });
        }
        return list;
    }

    // The object laid over an avatar: the frame's picture reaching a little past the avatar on
    // every side; "no frame" is an empty object.
    private static SceneObject FrameTemplate(string name, Sprite? sprite)
    {
        var template = SceneObject.CreateTemplate(name, rect: true);
        var rt = template.RectTransform!;
        float o = CosmeticArt.FrameOverhang;
        rt.AnchorMin = new System.Numerics.Vector2(-o, -o);
        rt.AnchorMax = new System.Numerics.Vector2(1 + o, 1 + o);
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        if (sprite is not null)
        {
            var image = template.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
        }
        return template;
    }

    /// <summary>The first frame with the id; else the catalogue's first; none in an empty catalogue.</summary>
    public AvatarFrame? GetAvatarFrameById(int id) => avatarFrameList.Find(f => f is not null && f.id == id) ?? avatarFrameList.FirstOrDefault();

    public SceneObject? GetAvatarFrameTemplateById(int id) => GetAvatarFrameById(id)?.frameTemplate;

    /// <summary>Empties the holder and places there a copy of the frame with the id; an empty catalogue leaves it empty.</summary>
    public static void PlaceFrame(Transform pivot, int id)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        for (int i = pivot.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(pivot.GetChild(i).SceneObject);
        if (instance?.GetAvatarFrameTemplateById(id) is { } template && template.Exists()) SceneObject.Instantiate(template, pivot);
    }

    /// <summary>The first battle sound with the id; else the catalogue's first; none in an empty catalogue.</summary>
    public BattleSound? GetBattleSoundById(int id) => battleSoundList.Find(s => s is not null && s.id == id) ?? battleSoundList.FirstOrDefault();

    public Engine.Audio.AudioClip? GetBattleSoundAudioClipById(int id) => GetBattleSoundById(id)?.audioClip;

    // ---------- The inventory texts ----------

    /// <summary>The applied text with its first part, the frame, replaced.</summary>
    public static string ApplyFrameInInventory(int frameId, string? appliedInventory) => Replace(appliedInventory, 0, frameId);

    /// <summary>The applied text with its second part, the battle sound, replaced.</summary>
    public static string ApplyBattlesoundInInventory(int battlesoundId, string? appliedInventory) => Replace(appliedInventory, 1, battlesoundId);

    /// <summary>The applied frame id; 0 for a missing or unreadable part.</summary>
    public static int ApplyedFrameInInventory(string? appliedInventory) => Part(appliedInventory, 0);

    /// <summary>The applied battle-sound id; 0 for a missing or unreadable part.</summary>
    public static int AppliededBattlesoundInInventory(string? appliedInventory) => Part(appliedInventory, 1);

    /// <summary>Whether the owned frames (the first part's list) hold the id; unreadable entries are skipped.</summary>
    public static bool HasFrameInInventory(int frameId, string? inventory) => Owned(inventory, 0, frameId);

    /// <summary>Whether the owned battle sounds (the second part's list) hold the id.</summary>
    public static bool HasBattlesoundInInventory(int battlesoundId, string? inventory) => Owned(inventory, 1, battlesoundId);

    // Splitting keeps empty parts, so a text keeps its parts; a short one is padded with "0" up to the part replaced.
    private static string Replace(string? text, int index, int id)
    {
        var parts = (text ?? "").Split('/').ToList();
        while (parts.Count <= index) parts.Add("0");
        parts[index] = id.ToString(CultureInfo.InvariantCulture);
        return string.Join("/", parts);
    }

    private static int Part(string? text, int index)
    {
        var parts = (text ?? "").Split('/');
        return parts.Length > index && Number(parts[index]) is { } v ? v : 0;
    }

    private static bool Owned(string? text, int index, int id)
    {
        var parts = (text ?? "").Split('/');
        if (parts.Length <= index) return false;
        foreach (var entry in parts[index].Split(','))
            if (Number(entry) == id) return true;
        return false;
    }

    private static int? Number(string s) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;
}
