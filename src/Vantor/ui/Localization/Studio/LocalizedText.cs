using Engine;
using Engine.Ui;

namespace Quarnel.Localization;

/// <summary>
/// A label that shows its key's text from <see cref="Localization"/> and follows language
/// changes while it is enabled.
/// </summary>
public class LocalizedText : Component
{
    public string key = "";
    public Text? simple_Text;
    public Text? tm_Text;
    private bool subscribed;

    protected override void OnEnable()
    {
        FindTargets();
        Invoke(nameof(AssingEvent), 0.05f);
    }

    protected override void Start() => ApplyText();

    // A pending subscription would otherwise land on a disabled label and never leave.
    protected override void OnDisable()
    {
        CancelInvoke(nameof(AssingEvent));
        if (!subscribed) return;
        subscribed = false;
        Localization.reloadTraduction -= ApplyText;
    }

    public void ApplyText()
    {
        string text = Localization.GetValue(key);
        if (simple_Text.Exists()) simple_Text.SetMarkup(text);
        if (tm_Text.Exists()) tm_Text.SetMarkup(text);
    }

    private void AssingEvent()
    {
        if (subscribed) return;
        subscribed = true;
        Localization.reloadTraduction += ApplyText;
        // A language chosen while the label was disabled shows now, not at the next change.
        ApplyText();
    }

    private void FindTargets()
    {
        foreach (var label in GetComponents<Text>())
        {
            if (label.RichText) { if (!tm_Text.Exists()) tm_Text = label; }
            else if (!simple_Text.Exists()) simple_Text = label;
        }
    }
}
