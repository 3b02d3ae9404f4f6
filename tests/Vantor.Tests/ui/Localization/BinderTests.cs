/*
 * Checks the components that bind texts, long documents, pictures and dropdown options to the
 * current language. The constructor creates one LanguageManager and runs a frame before any binder
 * exists. Tests then build a control, attach a binder and call ChangeLanguage, where index 1 is
 * English and 0 Portuguese, the language the tests start in. Enabled binders listen to the
 * manager's reloadTextTraductions delegate, so most changes are asserted without stepping a frame.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.ui.Localization;

public class BinderTests : UiTest
{
    private readonly LanguageManager manager;

    public BinderTests()
    {
        manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        Ui.Step();
    }

    /// <summary>
    /// The object is inactive while the binder is added and given its key, so the first enabling
    /// already sees the key. With active false it is never enabled here.
    /// </summary>
    private TextSetLanguage Label(string key, bool active = true)
    {
        var t = Controls.Label(Ui.Canvas.Transform, "");
        t.SceneObject.SetActive(false);
        var b = t.SceneObject.AddComponent<TextSetLanguage>();
        b.textID = key;
        t.SceneObject.SetActive(active);
        Ui.Step();
        return b;
    }

    private static string Shown(Component c) => c.GetComponent<Text>()!.Value;

    [Fact]
    public void A_label_shows_its_key_or_keys_and_follows_a_language_change()
    {
        var one = Label("GenericError");
        // Keys joined by a plus sign are looked up one by one and their texts put together with no
        // separator.
        var two = Label("GenericError+GenericNotification");
        var empty = Label("");
        Assert.Equal("ERRO", Shown(one));
        Assert.Equal("ERRONOTIFICAÇÃO", Shown(two));
        // An empty key is not shown as blank but as a pair of empty double angle brackets.
        Assert.Equal("<<>>", Shown(empty));
        manager.ChangeLanguage(1);
        Assert.Equal("ERROR", Shown(one));
        Assert.Equal("ERRORNOTIFICATION", Shown(two));
    }

    [Fact]
    public void A_new_key_shows_at_once_when_enabled_and_on_the_next_enabling_otherwise()
    {
        var on = Label("GenericError");
        on.ApplyId("GenericNotification");
        Assert.Equal("NOTIFICAÇÃO", Shown(on));
        var off = Label("GenericError");
        off.SceneObject.SetActive(false);
        off.ApplyId("GenericNotification");
        // While disabled the binder stores the new key but leaves the text alone, and it misses
        // the language change too. Enabling then catches up on both, which gives NOTIFICATION and
        // not NOTIFICAÇÃO.
        Assert.Equal("ERRO", Shown(off));
        manager.ChangeLanguage(1);
        Assert.Equal("ERRO", Shown(off));
        off.SceneObject.SetActive(true);
        Assert.Equal("NOTIFICATION", Shown(off));
    }

    [Fact]
    public void A_document_binder_shows_only_the_new_language_after_a_change()
    {
        var t = Controls.Label(Ui.Canvas.Transform, "");
        t.SceneObject.SetActive(false);
        t.SceneObject.AddComponent<LongTextSetLanguage>().textID = "termos";
        t.SceneObject.SetActive(true);
        Ui.Step();
        Assert.Equal(LanguageManager.LongTextById("termos"), t.Value);
        Assert.Contains("Termos de uso", t.Value);
        manager.ChangeLanguage(1);
        Assert.Contains("Terms of use", t.Value);
        // Shows that the new document replaces the old one and is not appended to it.
        Assert.DoesNotContain("Termos de uso", t.Value);
    }

    [Fact]
    public void A_picture_binder_shows_the_picture_of_the_current_language_whatever_the_tag_case()
    {
        var pt = Sprite.Pill("pt");
        var en = Sprite.Pill("en");
        var img = Controls.Image(Ui.Canvas.Transform, null, Color.White, new Vector2(10, 10));
        img.SceneObject.SetActive(false);
        var b = img.SceneObject.AddComponent<ImageSetLanguage>();
        // Tags and sprites are paired by index. One tag is upper case and the other lower case, so
        // a case-sensitive match against tags of uniform case would miss one of them.
        b.langRefs = ["PT", "en"];
        b.spriteRefs = [pt, en];
        img.SceneObject.SetActive(true);
        Assert.Same(pt, img.Sprite);
        manager.ChangeLanguage(1);
        Assert.Same(en, img.Sprite);
    }

    [Fact]
    public void A_dropdown_translates_its_option_keys_when_enabled()
    {
        var d = Controls.Dropdown(Ui.Canvas.Transform, ["a", "b"]);
        d.SceneObject.SetActive(false);
        d.SceneObject.AddComponent<DropdownWithLanguageManager>().languageKeys = ["GenericError", "GenericNotification"];
        d.SceneObject.SetActive(true);
        Assert.Equal(["ERRO", "NOTIFICAÇÃO"], d.Options.Select(o => o.Text));
        // The caption is refreshed along with the options, although the selected index has not
        // changed.
        Assert.Equal("ERRO", d.CaptionText!.Value);
    }

    [Fact]
    public void The_language_dropdown_shows_english_without_switching_again_and_switches_on_a_choice()
    {
        manager.ChangeLanguage(1);
        int changes = 0;
        // Subscribed after the switch to English, so the count covers what the dropdown itself
        // causes.
        manager.reloadTextTraductions += () => changes++;
        var d = Controls.Dropdown(Ui.Canvas.Transform, ["Português", "English"]);
        var choice = d.SceneObject.AddComponent<ChangeLanguage>();
        d.OnValueChanged.AddPersistentListener(choice.ChangeLanguageButton);
        Ui.Seconds(0.2f);
        Assert.Equal(1, d.Value);
        // The dropdown has moved from 0 to 1 to show English, yet the listener wired to its value
        // did not trigger another language change.
        Assert.Equal(0, changes);
        d.Value = 0;
        Assert.Equal(1, changes);
        Assert.Equal(SystemLanguage.Portuguese, LanguageManager.AtualLang);
    }

    [Fact]
    public void A_binder_is_subscribed_only_while_enabled_and_never_twice()
    {
        var b = Label("GenericError");
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        // Target is the object a handler belongs to, so this counts the binder's own
        // subscriptions: exactly one after disabling and enabling again.
        Assert.Single(manager.reloadTextTraductions!.GetInvocationList(), d => ReferenceEquals(d.Target, b));
        b.SceneObject.SetActive(false);
        // A delegate becomes null when its last handler is removed, hence the empty list as a
        // fallback.
        Assert.DoesNotContain(manager.reloadTextTraductions?.GetInvocationList() ?? [], d => ReferenceEquals(d.Target, b));
    }
}
