/*
 * Draws an editor over DebugCommands. Attach builds the canvas in code, wires the buttons and
 * leaves the body hidden; F9 then toggles it. Load rebuilds one line of inputs per row, and these
 * write straight into the row objects, so Submit has nothing to collect. The component sits on the
 * canvas and not on the body it hides, so its Update can bring the body back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The territory editor in a developer's match: F9 shows the rows of <see cref="DebugCommands"/>
/// (territory, owner, armies) with a load and a submit button.
/// </summary>
public sealed class DebugCommandsPanel : MyDebugableComponent
{
    public const KeyCode Key = KeyCode.F9;

    public readonly DebugCommands Commands = new();
    public SceneObject? Body;
    public Transform? Rows;
    public Text? Status;

    /// <summary>Adds the panel to the scene being built, in developer runs only.</summary>
    public static DebugCommandsPanel? Attach()
    {
        // Outside developer runs nothing is built, so callers must accept null.
        if (!EngineHost.Current.Options.Developer) return null;
        var theme = UiTheme.Default;
        var canvas = Controls.Canvas("DebugCommands", sortingOrder: 50);
        var body = Controls.Panel(canvas.Transform, "DebugCommandsBody");
        body.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(760, 960));
        var load = Controls.Button(body.Transform, "Load", "DebugLoad");
        load.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(220, 64));
        var submit = Controls.Button(body.Transform, "Submit", "DebugSubmit");
        submit.RectTransform.Place(new Vector2(0, 1), new Vector2(270, -30), new Vector2(220, 64));
        var focus = Controls.Button(body.Transform, "Focus", "DebugFocus");
        focus.RectTransform.Place(new Vector2(0, 1), new Vector2(510, -30), new Vector2(140, 64));
        // The top row is laid out by hand: buttons start at 30, 270 and 510, and this label spans
        // 664 to 754 of the panel's 760, so widening one means moving those after it.
        var status = Controls.Label(body.Transform, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "DebugStatus");
        status.RectTransform.Place(new Vector2(0, 1), new Vector2(664, -30), new Vector2(90, 64));
        var scroll = Controls.ScrollView(body.Transform, name: "DebugRows");
        ((RectTransform)scroll.Transform).Place(new Vector2(0, 1), new Vector2(30, -120), new Vector2(700, 810));
        var content = scroll.Content!;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Leaves each line at the height of 60 that Load gives it; with the spacing of 6, ten
        // lines take 654.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 6;
        // Lets the content grow with the number of lines, which gives the scroll view something to
        // scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var panel = canvas.SceneObject.AddComponent<DebugCommandsPanel>();
        panel.Body = body.SceneObject;
        panel.Rows = content;
        panel.Status = status;
        load.MyAddClickListener(panel.Load);
        submit.MyAddClickListener(panel.Submit);
        focus.MyAddClickListener(panel.Focus);
        body.SceneObject.SetActive(false);
        return panel;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key)) Body?.SetActive(!Body.ActiveSelf);
    }

    public void Load()
    {
        Commands.LoadStates();
        if (Rows is null) return;
        // Copied to an array because destroying a child changes the collection being walked.
        // Immediate removal keeps old lines out of the layout when the new ones are added.
        foreach (var child in Rows.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        var theme = UiTheme.Default;
        for (int i = 0; i < Commands.territoryStateSerializables.Count; i++)
        {
            // Declared inside the loop so that the listeners of each line capture their own row.
            var row = Commands.territoryStateSerializables[i];
            var o = Controls.Object("Row" + i.ToString(CultureInfo.InvariantCulture), Rows, new Vector2(680, 60));
            var name = Controls.Label(o.Transform, row.territoryName, theme.FontSmall, theme.Text, TextAnchor.MiddleLeft, "Territory");
            name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(260, 56));
            var owner = Controls.InputField(o.Transform, "owner", name: "Owner");
            owner.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(280, 0), new Vector2(260, 56));
            // Set before the listener is added, so filling the field does not count as an edit.
            owner.Text = row.owner;
            owner.OnValueChanged.AddListener(v => row.owner = v);
            var armies = Controls.InputField(o.Transform, "0", ContentType.IntegerNumber, "Armies");
            armies.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(552, 0), new Vector2(120, 56));
            armies.Text = row.amountArmy.ToString(CultureInfo.InvariantCulture);
            // Text that is no valid int counts as zero armies: "12" gives 12, while an empty field
            // or "99999999999" gives 0.
            armies.OnValueChanged.AddListener(v => row.amountArmy = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);
        }
        if (Status.Exists()) Status.Value = Commands.territoryStateSerializables.Count.ToString(CultureInfo.InvariantCulture) + " rows";
    }

    /// <summary>Flies the camera to the chosen attack pair, or to the first two territories of the board.</summary>
    public void Focus()
    {
        if (GameController.Instance is not { } gc || CameraHandler.Instance is not { } cam) return;
        var views = gc.territoryObjects.Where(v => v.Exists()).ToList();
        cam.to1 = gc.toOrigin.Exists() ? gc.toOrigin : views.ElementAtOrDefault(0);
        // Without a chosen target this takes the first view that is not to1: with views A, B, C
        // and origin B it is A. With no second view it is null.
        cam.to2 = gc.toTarget.Exists() ? gc.toTarget : views.FirstOrDefault(v => !ReferenceEquals(v, cam.to1));
        cam.DebugFocus();
    }

    public void Submit()
    {
        bool sent = Commands.SubmitChanges();
        // "refused" stands for a wrong owner name as well as for no running match; wrong names are
        // in the log.
        if (Status.Exists()) Status.Value = sent ? "submitted" : "refused";
    }
}
