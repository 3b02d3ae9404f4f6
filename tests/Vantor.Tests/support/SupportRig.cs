/*
 * Prepares each support test by resetting the fake server, fixing the device facts and recording
 * opened addresses instead of launching them. Tests then open a popup by name, look up controls in
 * its tree and click them, while the helpers step the headless host by hand.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.support;

/// <summary>
/// The support screens against the fake web API over loopback: a headless host with the
/// window framework and the support templates, fixed device facts, and clicks on controls by name.
/// </summary>
public abstract class SupportRig : RestTest
{
    public static readonly FixedDeviceInfo Device = new("Linux X64", "Linux 6.1 test", 3755, "Test GPU <b>", 2816);

    protected SupportRig(RestWebFixture fixture) : base(fixture)
    {
        // xUnit builds a new test object for each test but shares the class fixture, so replies
        // and queued mails from an earlier test must be cleared here.
        web.ReportStatus = 1;
        web.SupportOnline = "FALSE";
        web.UpdateMessage = "";
        web.Announcements.Clear();
        while (web.ReportMails.TryDequeue(out _)) { }
        DeviceInfo.Current = Device;
        SupportTemplates.Register(game.Host.Resources);
        Application.UrlOpener = uri =>
        {
            Opened.Add(uri.OriginalString);
            return true;
        };
    }

    protected List<string> Opened { get; } = new();

    protected HeadlessBackend Backend => (HeadlessBackend)game.Host.Backend;

    /// <summary>Steps whole frames of 1/60 s.</summary>
    protected void Frames(int n) => game.Host.StepFrames(n);

    protected SceneObject OpenPopup(string name)
    {
        SceneObject? popup = null;
        // The popup is created on the loop and handed out through the captured variable. The 40
        // frames that follow, about 0.67 s, let its opening play out.
        OnLoop(() => popup = PopupManager.instance.OpenPopup(name, true));
        Frames(40);
        return popup!;
    }

    /// <summary>
    /// Inactive controls are searched too. The first match wins and a missing name throws; for
    /// repeated names, narrow the search with the overload that takes a parent.
    /// </summary>
    protected static SceneObject Child(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name).SceneObject;

    protected static SceneObject Child(SceneObject root, string parent, string name) =>
        Child(Child(root, parent), name);

    protected void Click(SceneObject o)
    {
        // Without this check, a click on a hidden control would look like a button that does
        // nothing.
        Assert.True(o.ActiveInHierarchy, o.Name + " is not shown");
        Backend.Click((RectTransform)o.Transform);
        while (Backend.PendingInputFrames > 0) game.Host.Step(1f / 60f);
    }

    protected static void Type(SceneObject field, string text) => field.GetComponent<InputField>()!.Text = text;

    protected static string TextOf(SceneObject o) => o.GetComponent<Text>()!.Value;
}
