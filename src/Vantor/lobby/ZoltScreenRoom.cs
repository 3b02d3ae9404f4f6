using Engine;
using Engine.Ui;
using static Vantor.Texts;

namespace Vantor.Zolt;

/// <summary>The ranked waiting room with its rotating gameplay tips.</summary>
public class ZoltScreenRoom : ScreenRoom
{
    [TextKey]
    public static class Keys
    {
        public const string Roma = "MainMenu.Lobby.Tips.Roma";
        public const string Classic = "MainMenu.Lobby.Tips.Classic";
        public const string General = "MainMenu.Lobby.Tips";
    }

    public float waitingTime = 8f;
    public float timer;
    public List<string> tips = new();
    public Text? tipText;

    /// <summary>
    /// The tip keys of a map, in order: the map's own (pointer or touch), the general ones, then
    /// the pointer or touch ones. The pointer keys are those of the web build: the desktop plays
    /// with a mouse.
    /// </summary>
    public static List<string> TipKeys(MapType map, bool pointer)
    {
        string input = pointer ? ".Web" : ".Mobile";
        var keys = new List<string>();
        switch (map)
        {
            case MapType.ROMA:
                keys.Add(Keys.Roma);
                keys.AddRange(Numbered(Keys.Roma + input, 2));
                break;
            case MapType.CLASSIC:
                keys.Add(Keys.Classic);
                keys.AddRange(Numbered(Keys.Classic + input, 1));
                break;
        }
        keys.AddRange(Numbered(Keys.General, 6));
        keys.AddRange(Numbered(Keys.General + input, 5));
        return keys;
    }

    // The key itself, then key.1 to key.last.
    private static IEnumerable<string> Numbered(string key, int last) =>
        Enumerable.Range(0, last + 1).Select(i => i == 0 ? key : key + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void Create()
    {
        base.Create();
        tips = TipKeys(World.MapType, Host.Screen.UsesMouse).Select(T).ToList();
        ShowRandomTip();
        if (PanelsService.Instance is { } panels && panels.IsProcessing()) panels.HideProcessing(false);
    }

    protected override void Step()
    {
        base.Step();
        timer += Time.DeltaTime;
        if (timer > waitingTime)
        {
            ShowRandomTip();
            timer = 0;
        }
    }

    private void ShowRandomTip()
    {
        if (tipText.Exists() && tips.Count > 0) tipText.Value = tips[RandomSources.Cosmetic.Range(0, tips.Count)];
    }
}
