/*
 * Holds the editors for the clan's name and tag, motto, message of the day and badge. Each picks
 * its target through ClanV2Editing: the player's clan if the resolver has one, else the record
 * being created. Input is sent through ClanActions, the record is changed in the success callback,
 * and an update event then makes the open screens redraw from it. The name editor stays open until
 * success, while the text and badge editors close first. A badge chosen during creation skips the
 * server and is only announced.
 */
using System.Globalization;
using Engine;
using DervinUtil;
using Engine.Ui;
using static Models;

namespace Vantor;

/// <summary>The editors' target and counter rules, shared by the four editors of the action set.</summary>
public static class ClanV2Editing
{
    /// <summary>The player's clan when the resolver has one, else the clan being created.</summary>
    public static ClanV2DTO? Target(bool hasClan) => hasClan ? GlobalsClan.ClanV2 : GlobalsClan.CreatingClanV2;

    /// <summary>
    /// Asks the resolver anew on each read, so the answer can change while an editor is open.
    /// </summary>
    public static bool HasClan => ClanBridge.Resolver.GetClan() is not null;

    /// <summary>
    /// Width of the limit in digits, at least 1: 50 gives 2, 7 gives 1, and the sign of -50 is not
    /// counted.
    /// </summary>
    public static int Digits(int limit) => Math.Max(1, Math.Abs(limit).ToString(CultureInfo.InvariantCulture).Length);

    /// <summary>"07/50": the length padded to the limit's digits, then the limit.</summary>
    public static string Counter(int length, int limit, int digits) =>
        length.ToString(new string('0', Math.Max(1, digits)), CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing field counts as length 0. The digits only set a minimum width: length 7 with limit
    /// 50 reads "07/50", and a length of 120 would read "120/50".
    /// </summary>
    internal static void ShowCounter(Text? label, InputField? field, int limit, int digits)
    {
        if (label.Exists()) label.Value = Counter(field.Exists() ? field.Text.Length : 0, limit, digits);
    }
}

/// <summary>Edits the clan's name and tag; with a clan the server decides first.</summary>
public class ClanV2EditNameController : MyDebugableComponent
{
    public Button? closeBtn, confirmBtn;
    public NavigationDefinition? navClose;
    public int maxNameLength = 50;
    public InputField? nameIF;
    public Text? nameLengthTxt;
    public int maxTagLength = 50;
    public InputField? tagIF;
    public Text? tagLengthTxt;
    public int numberOfDigitsName, numberOfDigitsTag;
    public bool hasClan;

    protected override void Awake()
    {
        base.Awake();
        // Kept for the editor's lifetime, so Confirm writes to the same kind of target that filled
        // the fields.
        hasClan = ClanV2Editing.HasClan;
        var target = ClanV2Editing.Target(hasClan);
        closeBtn?.MyAddClickListener(Close);
        confirmBtn?.MyAddClickListener(Confirm);
        nameIF?.OnValueChanged.AddListener(_ => ClanV2Editing.ShowCounter(nameLengthTxt, nameIF, maxNameLength, numberOfDigitsName));
        tagIF?.OnValueChanged.AddListener(_ => ClanV2Editing.ShowCounter(tagLengthTxt, tagIF, maxTagLength, numberOfDigitsTag));
        // The digits and limits are set before the texts below, because setting a text can trigger
        // the listeners above, which read them when they run.
        numberOfDigitsName = ClanV2Editing.Digits(maxNameLength);
        numberOfDigitsTag = ClanV2Editing.Digits(maxTagLength);
        if (nameIF.Exists()) nameIF.CharacterLimit = maxNameLength;
        if (tagIF.Exists()) tagIF.CharacterLimit = maxTagLength;
        if (nameIF.Exists()) nameIF.Text = target?.GetName() ?? "";
        if (tagIF.Exists()) tagIF.Text = target?.GetTag() ?? "";
        // Shown once by hand, so the counters are right even when setting the text raised no
        // change.
        ClanV2Editing.ShowCounter(nameLengthTxt, nameIF, maxNameLength, numberOfDigitsName);
        ClanV2Editing.ShowCounter(tagLengthTxt, tagIF, maxTagLength, numberOfDigitsTag);
    }

    public void Close() => PanelsService.Instance?.Process(navClose);

    public void Confirm()
    {
        // Both values are copied now, so what is stored on success is what was sent, even if the
        // player types on while waiting.
        string name = nameIF.Exists() ? nameIF.Text : "", tag = tagIF.Exists() ? tagIF.Text : "";
        ClanActions.UpdateNameTag(name, tag, () =>
        {
            // The target is looked up again on success. It is null if the creation screen has
            // closed or the player has left the clan meanwhile, and then only the event fires.
            if (ClanV2Editing.Target(hasClan) is { } target)
            {
                target.Name = name;
                target.Tag = tag;
            }
            // Fired after the record is written, because the listeners read the name from it.
            ClanEvents.ClanNameUpdate.FireEvent();
            // The editor may have been closed during the request.
            if (this.Exists()) Close();
        });
    }
}

/// <summary>The motto and message-of-the-day editors: one text of the clan, closed before it is sent.</summary>
public abstract class ClanV2EditText : MyDebugableComponent
{
    public Text? messageLengthTxt;
    public InputField? inputField;
    public Button? confirmBtn, cancelBtn;
    public int maxMessageLength = 50;
    public int numberOfDigits;
    public NavigationDefinition? SuccessAction;
    public ClanV2DTO? clanV2DTO;

    /// <summary>
    /// The four members below are what a subclass supplies: how to read and write its text, which
    /// action sends it and which event announces it. Awake and Confirm do the rest.
    /// </summary>
    protected abstract string Read(ClanV2DTO clan);
    protected abstract void Write(ClanV2DTO clan, string text);
    protected abstract void Send(PlainTxt text, Action onSuccess);
    protected abstract MyObservableEvent Changed { get; }

    protected override void Awake()
    {
        base.Awake();
        // The record is resolved once and kept, unlike in the name editor, which looks again when
        // the reply comes.
        clanV2DTO = ClanV2Editing.Target(ClanV2Editing.HasClan);
        confirmBtn?.MyAddClickListener(Confirm);
        cancelBtn?.MyAddClickListener(Cancel);
        inputField?.OnValueChanged.AddListener(_ => ClanV2Editing.ShowCounter(messageLengthTxt, inputField, maxMessageLength, numberOfDigits));
        numberOfDigits = ClanV2Editing.Digits(maxMessageLength);
        if (inputField.Exists())
        {
            inputField.CharacterLimit = maxMessageLength;
            inputField.Text = clanV2DTO is null ? "" : Read(clanV2DTO);
        }
        ClanV2Editing.ShowCounter(messageLengthTxt, inputField, maxMessageLength, numberOfDigits);
    }

    /// <summary>
    /// Cancel and Confirm leave by the same navigation; only Confirm sends.
    /// </summary>
    public void Cancel() => PanelsService.Instance?.Process(SuccessAction);

    public void Confirm()
    {
        // Text and record are taken before the navigation, so the callback needs nothing from a
        // screen that has already closed.
        string text = inputField.Exists() ? inputField.Text : "";
        var record = clanV2DTO;
        PanelsService.Instance?.Process(SuccessAction);
        // The record and the screens change only when the success callback runs; until then they
        // keep the old text.
        Send(new PlainTxt(text), () =>
        {
            if (record is not null) Write(record, text);
            Changed.FireEvent();
        });
    }
}

/// <summary>
/// Ties the shared editor to the clan's motto; the creation screen and the profile listen to its
/// event.
/// </summary>
public class ClanV2EditMotto : ClanV2EditText
{
    protected override string Read(ClanV2DTO clan) => clan.GetMotto();
    protected override void Write(ClanV2DTO clan, string text) => clan.Motto = text;
    protected override void Send(PlainTxt text, Action onSuccess) => ClanActions.UpdateMotto(text, onSuccess);
    protected override MyObservableEvent Changed => ClanEvents.ClanMottoUpdate;
}

/// <summary>
/// The same for the message of the day, with its own action and event.
/// </summary>
public class ClanV2EditMsg : ClanV2EditText
{
    protected override string Read(ClanV2DTO clan) => clan.GetMotd();
    protected override void Write(ClanV2DTO clan, string text) => clan.Motd = text;
    protected override void Send(PlainTxt text, Action onSuccess) => ClanActions.UpdateMotd(text, onSuccess);
    protected override MyObservableEvent Changed => ClanEvents.ClanMotdUpdate;
}

/// <summary>
/// The badge chooser: one choice per catalogue badge. With a clan the pick is sent and shown only
/// once the server accepted it; without one (creation) it is announced at once.
/// </summary>
public class ClanEditBadgeV2 : MyDebugableComponent
{
    public ClanBadgeController? topBadge;
    public ClanBadgeController? toClone;
    public NavigationComponent? closeNav;
    public Button? confirmBtn;
    /// <summary>
    /// Null until the player picks something; bindedBadgeId then still holds the badge the clan
    /// already has.
    /// </summary>
    public ClanBadge? binded;
    public int bindedBadgeId;

    protected override void Awake()
    {
        base.Awake();
        if (toClone.Exists())
        {
            // The template is hidden and so are its copies, which is why each copy is switched on
            // below.
            toClone.SceneObject.SetActive(false);
            foreach (var badge in GlobalsClan.ClanBadges ?? [])
            {
                if (toClone.Transform.Parent is not { } parent) break;
                var copy = SceneObject.Instantiate(toClone.SceneObject, parent);
                copy.SetActive(true);
                // A choice is the badge alone: no name or tag.
                copy.GetComponent<ClanBadgeController>()?.SetBadge(null, null, badge.Id);
                // The click target is added when the template has no button of its own.
                var button = copy.GetComponent<Button>() ?? copy.AddComponent<Button>();
                var picked = badge;
                button.MyAddClickListener(() => Pick(picked));
            }
        }
        confirmBtn?.MyAddClickListener(Confirm);
    }

    /// <summary>
    /// Runs each time the chooser is shown, so a pick left unconfirmed last time is forgotten and
    /// the top badge shows the target's own again.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        binded = null;
        var target = ClanV2Editing.Target(ClanV2Editing.HasClan);
        bindedBadgeId = target?.GetBadge() ?? 0;
        if (topBadge.Exists()) topBadge.SetBadge<ClanV2MemberDTO>(target);
    }

    public void Pick(ClanBadge badge)
    {
        if (topBadge.Exists()) topBadge.SetBadge(badge);
        binded = badge;
        bindedBadgeId = badge.Id;
    }

    public void Confirm()
    {
        // Taken before closing, so the pick does not depend on what the navigation does to this
        // screen.
        var picked = binded;
        if (closeNav.Exists()) closeNav.Process();
        // During creation the event is what stores the choice: the creation screen's BadgePick
        // writes it into the record. Without a pick the event carries null, which BadgePick
        // ignores.
        if (GlobalsClan.ClanV2 is null)
        {
            ClanEvents.ClanBadgeUpdate.FireEvent(picked!);
            return;
        }
        // The id is passed at once, so a later pick cannot change what this request sends.
        ClanActions.UpdateBadge(bindedBadgeId, () => ClanEvents.ClanBadgeUpdate.FireEvent(picked!));
    }
}
