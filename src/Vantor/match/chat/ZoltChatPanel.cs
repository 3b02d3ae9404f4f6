/*
 * Runs two separate lists, the event log under container and the chat under containerChat, and
 * slides the panel that holds them. A log method has AddRow copy its template and trim the list,
 * fills the row through Configure, then calls Refresh to scroll to it; UpdateChatRoll does the
 * same for chat entries after the mute check. OnClickOpenPanel is the toggle behind opening and
 * closing: it reads isChatOpen and starts Open or Close. That flag changes here only when the
 * slide completes, while DragChat sets it beforehand to choose the direction.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Multiplayer;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The match's chat and event log. The controller's responses write one log row per move; the
/// chat shows the room's public messages and short system lines. Both lists keep their newest
/// <see cref="MaxEntries"/>. Muting hides a sender's later messages for this match only.
/// </summary>
public partial class ZoltChatPanel : ChatPanel
{
    /// <summary>
    /// The limit holds for each list by itself, not for both together.
    /// </summary>
    public const int MaxEntries = 50;
    [TextKey] public const string Dropped = "GameClassic.Text.9";
    [TextKey] public const string Returned = "GameClassic.Text.10";

    public RectTransform? seta;
    public Transform? container;
    public SceneObject? fortifyLogTemplate, moveLogTemplate, newTurnLogTemplate, cardLogTemplate, attackLogTemplate,
        disconnectLogTemplate, reconnectLogTemplate;
    public SceneObject? chatTemplate, chatTemplateLocal, chatTemplateLog;
    public Transform? containerChat;
    /// <summary>
    /// Holds idVantor values. Senders without a readable id share -1, so muting -1 silences all of
    /// them.
    /// </summary>
    public List<int> mutedUsersId = new();
    public SceneObject? openButton, closeButton;
    /// <summary>
    /// Targets for the panel's anchored position; Slide uses X and Y and ignores Z.
    /// </summary>
    public Vector3 chatShowingPosition;
    public Vector3 chatHidenPosition;
    public float duration = 0.4f;

    // The arrow turns to point the way the panel will slide (a mirrored image is not drawn).
    public const float ClosedArrowAngle = 90;
    public const float OpenArrowAngle = -90;

    // ---------- Event log ----------

    public void UpdateLogRollNewTurn(Player player)
    {
        // When AddRow returns null nothing is configured, but the list is still laid out and
        // scrolled. The other log methods work the same way.
        AddRow<NewTurnLog>(newTurnLogTemplate)?.Configure(player);
        Refresh(container);
    }

    public void UpdateLogRollFortify(Player owner, string territoryName, int added)
    {
        // The row has no label for the owner, so the argument is dropped.
        _ = owner;
        AddRow<FortifyLog>(fortifyLogTemplate)?.Configure(territoryName, added);
        Refresh(container);
    }

    public void UpdateLogRollAttack(TerritoryObject origin, TerritoryObject target, List<int> attackDices, List<int> defenseDices)
    {
        // Territories are passed on as names, empty for a view that does not exist. The dice lists
        // must not be null, as Configure throws on that.
        AddRow<AttackLog>(attackLogTemplate)?.Configure(TerritoryName(origin), TerritoryName(target), attackDices, defenseDices);
        Refresh(container);
    }

    public void UpdateLogRollMove(Player player, string origin, string target, int amount)
    {
        _ = player;
        AddRow<MoveLog>(moveLogTemplate)?.Configure(origin, target, amount);
        Refresh(container);
    }

    public void UpdateLogRollCard(Player player)
    {
        AddRow<CardLog>(cardLogTemplate)?.Configure(player);
        Refresh(container);
    }

    public void UpdateLogRollDisconnect(Player player)
    {
        AddRow<DisconnectLog>(disconnectLogTemplate)?.Configure(player);
        Refresh(container);
    }

    public void UpdateLogRollReconnect(Player player)
    {
        AddRow<ReconnectLog>(reconnectLogTemplate)?.Configure(player);
        Refresh(container);
    }

    /// <summary>The system line that follows a drop or a return: the name without the bot mark and the text.</summary>
    public static string PresenceLine(Player player, bool returned) =>
        player.GetName.Replace(Player.BotPrefix, "", StringComparison.Ordinal) + " " + LanguageManager.TextById(returned ? Returned : Dropped);

    /// <summary>
    /// Takes the name from the view's state when it has a territory, otherwise looks the view's id
    /// up in Territory.LIST. With no match the result is empty, so the row still appears.
    /// </summary>
    private static string TerritoryName(TerritoryObject view)
    {
        if (!view.Exists()) return "";
        if (view.TerritoryState?.territory is { } t) return t.name;
        foreach (var t2 in Territory.LIST)
            if (t2.id == view.territoryId) return t2.name;
        return "";
    }

    /// <summary>
    /// Returns null when the template or container is missing, and also when the copy has no T; in
    /// that last case the unfilled row stays in the list.
    /// </summary>
    private T? AddRow<T>(SceneObject? template) where T : Component
    {
        if (!template.Exists() || !container.Exists()) return null;
        var row = SceneObject.Instantiate(template!, container);
        // Makes the copy visible even if the template itself is kept inactive.
        row.SetActive(true);
        Trim(container!);
        var configured = row.GetComponent<T>();
        return configured;
    }

    // Lays out every canvas at once and keeps the newest entry in view.
    private static void Refresh(Transform? list)
    {
        // Layout has to come before scrolling, otherwise the scroll position would be worked out
        // from the list's height without the new row.
        Canvas.ForceUpdateCanvases();
        if (list.Exists() && list!.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll && scroll.Exists())
            scroll.VerticalNormalizedPosition = 0;
    }

    // One removal per added entry: the oldest child goes.
    private static void Trim(Transform parent)
    {
        // With 51 children the oldest goes and 50 remain. Only one is removed per call, so this
        // must run after each single addition.
        if (parent.ChildCount <= MaxEntries) return;
        // Immediate destruction lowers ChildCount at once; with a deferred one, a second row added
        // in the same frame would still count the old child.
        SceneObject.DestroyImmediate(parent.GetChild(0).SceneObject);
    }

    // ---------- Chat ----------

    public override void UpdateChatRoll(SFSUser? user, Color color, string message)
    {
        // A null user marks a system line, which uses its own template and skips the mute check.
        if (!containerChat.Exists()) return;
        if (user is not null)
        {
            // A sender whose idVantor is missing or not an integer gets -1.
            int id = SFSManager.GetVar(user, "idVantor") is { } v && v.TryGetInt(out int i) ? i : -1;
            // Leaves before anything is created, so a muted message is not stored and unmuting
            // does not bring it back.
            if (IsUserMuted(id)) return;
            var template = user.IsItMe ? chatTemplateLocal : chatTemplate;
            if (!template.Exists()) return;
            var entry = SceneObject.Instantiate(template!, containerChat);
            entry.SetActive(true);
            entry.GetComponent<ChatLog>()?.Configure(id, user.Name, user.IsItMe, color, message);
            UpdateNotificationAlert(false);
        }
        else
        {
            if (!chatTemplateLog.Exists()) return;
            var entry = SceneObject.Instantiate(chatTemplateLog!, containerChat);
            entry.SetActive(true);
            entry.GetComponent<ChatLog>()?.Configure(ChatLog.SystemLine, "", false, color, message);
            // A system line touches the notification mark only while a GameController with a gs
            // exists; a user's message does so regardless.
            if (GameController.Instance is { gs: not null }) UpdateNotificationAlert(false);
        }
        Trim(containerChat!);
        Refresh(containerChat);
    }

    /// <summary>A system line of the match, in a colour (a player's drop or return).</summary>
    public void UpdateChatRoll(Color color, string message) => UpdateChatRoll(null, color, message);

    /// <summary>
    /// Remove returns false when the id was absent, and only then is it added, so an id appears at
    /// most once and a second call undoes the first.
    /// </summary>
    public void ToggleMuteUser(int userId)
    {
        if (!mutedUsersId.Remove(userId)) mutedUsersId.Add(userId);
    }

    public bool IsUserMuted(int userId) => mutedUsersId.Contains(userId);

    // ---------- Marks ----------

    public override void UpdateIsYourTurnAlert(bool isYourTurn)
    {
        base.UpdateIsYourTurnAlert(isYourTurn);
        // The mark is an online cue: offline every human turn is this device's.
        if (GameController.IsPlayingOffline && isYourTurnAlertPanel.Exists())
        {
            // Stops scale tweens already running on the mark, which would otherwise compete with
            // the shrink to zero below.
            isYourTurnAlertPanel!.KillTweens(TweenProperty.Scale);
            isYourTurnAlertPanel.TweenLocalScale(0f, 0.3f).SetUnscaled();
        }
    }

    // ---------- Opening and closing ----------

    public override void OnClickOpenPanel()
    {
        // The flag still holds the old state during a slide, so a click let through here would
        // start the same movement again.
        if (IsSliding) return;
        Audio.Play("Click");
        UpdateNotificationAlert(true);
        ChatButtons.instance?.Hide();
        // Reads the state before the slide. After a drag, DragChat has already set the flag, so
        // false here slides open and true slides closed.
        if (!isChatOpen) Open();
        else Close();
    }

    public override void OnClickClosePanel()
    {
        // Does nothing on a closed panel; an open one goes through the toggle and so keeps its
        // sliding check.
        if (isChatOpen) OnClickOpenPanel();
    }

    /// <summary>
    /// The backdrop is active from the start of opening to the end of closing, so clicks can arrive
    /// mid-slide; the toggle ignores those.
    /// </summary>
    public override void OnClickBackdrop() => OnClickOpenPanel();

    private void Open()
    {
        AnalyticsManager.Instance?.ClickAbrirChat();
        // The backdrop appears and the open button goes at once, but the close button, the flag
        // and the arrow wait for the end of the slide.
        if (backdropButton.Exists()) backdropButton!.SetActive(true);
        if (openButton.Exists()) openButton!.SetActive(false);
        Slide(chatShowingPosition, () =>
        {
            if (closeButton.Exists()) closeButton!.SetActive(true);
            isChatOpen = true;
            if (seta.Exists()) seta!.LocalRotation = MathUtil.Euler(new Vector3(0, 0, OpenArrowAngle));
        });
    }

    private void Close()
    {
        // Mirrors Open: the close button goes first, while the backdrop stays until the panel has
        // fully slid away.
        if (closeButton.Exists()) closeButton!.SetActive(false);
        Slide(chatHidenPosition, () =>
        {
            if (openButton.Exists()) openButton!.SetActive(true);
            if (backdropButton.Exists()) backdropButton!.SetActive(false);
            isChatOpen = false;
            if (seta.Exists()) seta!.LocalRotation = MathUtil.Euler(new Vector3(0, 0, ClosedArrowAngle));
        });
    }

    private void Slide(Vector3 to, Action done)
    {
        if (!chatPanel.Exists())
        {
            // Without a panel there is nothing to move, so the final state is applied at once and
            // the buttons and flag still change.
            done();
            return;
        }
        // Unscaled time lets the panel move while the game's time scale is zero. The completion
        // callback is what commits the new state.
        slide = chatPanel!.TweenAnchoredPosition(new Vector2(to.X, to.Y), duration).SetEase(EaseType.Linear).SetUnscaled().OnComplete(done);
    }
}
