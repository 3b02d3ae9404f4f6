/*
 * Offers developer helpers that work independently and share no state. The dice table does nothing
 * until Calculate is called: it steps through the throws, has the battle rules work out the loss
 * of each, and counts the results. The address chooser, the message sender and the team toggles
 * attach listeners when their component wakes or starts, then act on the user's input; the chooser
 * reports through Chosen and Changed. Another component removes its own object on waking.
 */
using System.Globalization;
using DervinUtil;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.DebugNS;

public static class DebugKeys
{
    public const int DEBUG_URL = 0;
}

/// <summary>Prints the exact table of attacker losses for a number of attack and defence dice.</summary>
public sealed class DebugProbabilities : MyDebugableComponent
{
    /// <summary>
    /// Caps the throws counted: six dice have 6^6 = 46,656 throws and finish below it, seven have
    /// 279,936 and are cut off.
    /// </summary>
    public const int Limit = 46_658;

    public int attackRolls = 1;
    public int defenseRolls = 1;

    /// <summary>The counts by losses in table order, and the throws counted.</summary>
    public (List<(int Losses, int Count)> Table, int Total, List<string> Lines) Calculate()
    {
        // Negative settings count as no dice.
        int a = Math.Max(0, attackRolls), d = Math.Max(0, defenseRolls);
        var dice = Enumerable.Repeat(1, a + d).ToArray();
        var counts = new List<(int Losses, int Count)>();
        // Seeds the smaller losses so that they come first and in order. For 3 against 2 the rows
        // 0 and 1 exist from the start, and the row for 2 is added when a throw first gives it.
        for (int k = 0; k < Math.Min(a, d); k++) counts.Add((k, 0));
        int total = 0;
        bool wrapped = false;
        while (total < Limit)
        {
            int lost = getTroopsLost(dice, a);
            int at = counts.FindIndex(c => c.Losses == lost);
            if (at < 0) counts.Add((lost, 1));
            else counts[at] = (lost, counts[at].Count + 1);
            total++;
            if (processArray(dice))
            {
                wrapped = true;
                break;
            }
        }
        var lines = new List<string>();
        // The dice never came back to all ones, so the table covers only the first throws and its
        // percentages refer to those, not to all possible throws.
        if (!wrapped)
        {
            string over = string.Format(CultureInfo.InvariantCulture, "{0} > {1}", Limit + 1, Limit);
            error(over);
            lines.Add(over);
        }
        foreach (var (losses, count) in counts)
        {
            // The cast avoids integer division, which would turn each share below one into 0. With
            // one die each and ties to the defender, the attacker loses 21 of 36 throws: "lose1 =
            // 21.0/36.0" and about 58.33%.
            string line = string.Format(CultureInfo.InvariantCulture, "result{0}x{1}_lose{2} = {3}.0/{4}.0;// = {5}%",
                a, d, losses, count, total, count / (double)total * 100);
            log(line);
            lines.Add(line);
        }
        return (counts, total, lines);
    }

    // The rules' own comparison: sorted highest first, ties to the defender.
    private static int getTroopsLost(int[] dice, int attack)
    {
        // A new result for each throw, since its dice lists are only added to. The array ranges
        // are copies, so sorting inside the result cannot disturb the throw being counted up.
        var r = new BattleResult();
        r.dicesAttack.AddRange(dice[..attack]);
        r.dicesDefense.AddRange(dice[attack..]);
        r.Calcule();
        return r.amountAttackArmyLoss;
    }

    /// <summary>Advances the throw; true when it wrapped back to all ones.</summary>
    private static bool processArray(int[] dice)
    {
        // Counts like an odometer with digits 1 to 6, the last die fastest: 1,6 becomes 2,1, and
        // 6,6 becomes 1,1 and returns true. With no dice it returns true at once, so one throw is
        // counted.
        for (int i = dice.Length - 1; i >= 0; i--)
        {
            if (++dice[i] <= 6) return false;
            dice[i] = 1;
        }
        return true;
    }
}

/// <summary>
/// The environment chooser: it only logs the address a label stands for. The hosts are
/// settings, empty unless a developer sets them.
/// </summary>
public sealed class DebugSetURL : MyDebugableComponent
{
    public const int LocalPort = 8197;

    /// <summary>The hosts behind the three keys (empty by default).</summary>
    public static string LocalHost { get => localSlot.Value; set => localSlot.Value = value; }
    public static string HomologHost { get => homologSlot.Value; set => homologSlot.Value = value; }
    public static string ProdHost { get => prodSlot.Value; set => prodSlot.Value = value; }
    private static readonly HostLocal<string> localSlot = new(() => ""), homologSlot = new(() => ""), prodSlot = new(() => "");

    public SceneObject? urlParent, sfsParent;
    public readonly List<Toggle> togglesURL = new();
    public readonly List<Toggle> togglesSFS = new();
    /// <summary>
    /// Keys are upper case because SetURL converts the toggle's label before looking it up.
    /// </summary>
    public readonly Dictionary<string, string> urlMap = new();

    protected override void Start()
    {
        // Addresses are put together once, here, so a host set after Start has no effect on this
        // component. An empty host maps to an empty address instead of one with the host missing.
        urlMap["LOCALHOST"] = LocalHost.Length == 0 ? "" : "http://" + LocalHost + ":" + LocalPort.ToString(CultureInfo.InvariantCulture) + "/api/";
        urlMap["HOMOLOG"] = HomologHost.Length == 0 ? "" : "https://" + HomologHost + "/api/";
        urlMap["PROD"] = ProdHost.Length == 0 ? "" : "https://" + ProdHost + "/api/";
        foreach (var child in urlParent?.Transform.Children ?? [])
            if (child.SceneObject.GetComponent<Toggle>() is { } t)
            {
                togglesURL.Add(t);
                t.OnValueChanged.AddListener(_ => SetURL(t));
            }
        foreach (var child in sfsParent?.Transform.Children ?? [])
            if (child.SceneObject.GetComponent<Toggle>() is { } t)
            {
                togglesSFS.Add(t);
                t.OnValueChanged.AddListener(_ => SetSFS(t));
            }
        // Cleared without notifying, so no SetURL runs and Chosen stays null until the user picks.
        foreach (var t in togglesURL) t.SetIsOnWithoutNotify(false);
        Render();
    }

    /// <summary>The key last chosen and the address it stands for ("NULL" when the key is unknown).</summary>
    public (string Key, string Url)? Chosen { get; private set; }

    /// <summary>After each choice (the scene's read-out).</summary>
    public event Action? Changed;

    public void SetURL(Toggle toggle)
    {
        log("setting " + toggle.SceneObject.MyGetPath());
        if (toggle.IsOn)
        {
            // Switching another toggle off can call SetURL again through its listener. That inner
            // call sees IsOn false and skips the choice, but still raises Changed, so a handler
            // may run once while Chosen holds the earlier key.
            foreach (var t in togglesURL) if (!ReferenceEquals(t, toggle)) t.IsOn = false;
            string key = Label(toggle).ToUpperInvariant();
            // An unknown label gives "NULL", while a known key without a host gives an empty
            // string.
            string url = urlMap.TryGetValue(key, out var u) ? u : "NULL";
            log("URL key: " + key);
            log("URL: " + url);
            Chosen = (key, url);
        }
        Render();
        Changed?.Invoke();
    }

    public void SetSFS(Toggle toggle)
    {
        if (toggle.IsOn) log("SFS: " + Label(toggle));
    }

    // The chosen toggle cannot be clicked off.
    private void Render()
    {
        // Locking the toggle that is on leaves choosing another as the user's way to change it.
        foreach (var t in togglesURL) t.Interactable = !t.IsOn;
    }

    private static string Label(Toggle t) => t.SceneObject.GetComponentInChildren<Text>()?.Value ?? "";
}

/// <summary>Sends a direct message through the game server and lists the ones received.</summary>
public sealed class DebugSendMessage : MyDebugableComponent
{
    public InputField? nameIF, messageIF;
    public Button? sendButton;
    public SceneObject? txtCell;
    public SceneObject? wrapper;

    protected override void Start()
    {
        sendButton?.MyAddClickListener(Send);
        SFSDmAdapter.SINGLETON.OnMessageReceived.ObserveEvent(this, Received);
        // The wrapper shows only while the last scene loaded is the main menu; it is hidden below
        // until such an event comes.
        SceneEvents.OnSceneLoad.ObserveEvent(this, k => wrapper?.SetActive(k == SceneKeys.MainMenu));
        // This cell is the template for received lines, so it stays hidden and only its clones are
        // shown.
        if (txtCell.Exists()) txtCell.SetActive(false);
        wrapper?.SetActive(false);
    }

    public void Send()
    {
        string name = nameIF?.Text ?? "", message = messageIF?.Text ?? "";
        log(name + " - " + message);
        if (name.Length == 0 || message.Length == 0)
        {
            error("Name or message is empty");
            return;
        }
        SFSDmAdapter.SINGLETON.SendDM(name, message);
    }

    private void Received(MessageData m)
    {
        // Clones become siblings of the template, so a template without a parent means the message
        // is not listed.
        if (!txtCell.Exists() || txtCell.Transform.Parent is not { } parent) return;
        var line = SceneObject.Instantiate(txtCell, parent);
        // The clone is inactive like its template, so the search has to include inactive objects;
        // the text is set before the line is shown.
        if (line.GetComponentInChildren<Text>(true) is { } t) t.Value = m.Sender + " - " + m.Message;
        line.SetActive(true);
    }
}

/// <summary>Two toggles over the team-texture flags of a running match.</summary>
public sealed class TemporaryTeamToggle : MyDebugableComponent
{
    public Toggle? allyToggleAdapter, enemyToggleAdapter;

    protected override void Awake()
    {
        if (allyToggleAdapter.Exists())
        {
            // Shows the current flag without notifying, so opening the toggles does not fire the
            // event or repaint the match.
            allyToggleAdapter.SetIsOnWithoutNotify(GameRoomContext.PaintAllyTeamTexture.GetBuffer());
            allyToggleAdapter.OnValueChanged.AddListener(v =>
            {
                // The flag is published first, then a running match is told directly; with no
                // match only the flag changes.
                GameRoomContext.PaintAllyTeamTexture.FireEvent(v);
                GameController.Instance?.onPaintAllyUpdate(v);
            });
        }
        if (enemyToggleAdapter.Exists())
        {
            enemyToggleAdapter.SetIsOnWithoutNotify(GameRoomContext.PaintEnemyTeamTexture.GetBuffer());
            enemyToggleAdapter.OnValueChanged.AddListener(v =>
            {
                GameRoomContext.PaintEnemyTeamTexture.FireEvent(v);
                GameController.Instance?.onPaintEnemyUpdate(v);
            });
        }
    }
}

/// <summary>Removes its object, and whatever sits under it, as soon as it is made.</summary>
public sealed class SelfDestructIfNotDebug : MyDebugableComponent
{
    /// <summary>
    /// Tests no setting first, so the object goes in each run where it wakes.
    /// </summary>
    protected override void Awake() => SceneObject.Destroy(SceneObject);
}

public sealed class ClanNovoDebug : MyDebugableComponent;
