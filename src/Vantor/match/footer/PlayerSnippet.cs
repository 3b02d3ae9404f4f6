/*
 * Binds one row to a player id and redraws it from the current match state. SetPlayer comes first:
 * it stores the id and colour, tints the row, then runs UpdatePlayer and UpdatePlayerDead.
 * UpdatePlayer can be called again at any time, since it looks the player up anew by vantorId and
 * does nothing when the state holds no such player. Every widget is optional, so a missing one is
 * skipped.
 */
using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using static Vantor.Texts;

namespace Vantor.Zolt;

/// <summary>
/// One player's row of the players panel: name, territories, armies and cards, the mode icon
/// (bot, online, friend), the rank picture online, the mark of the player on turn (the row
/// stands higher) and the death fade of an eliminated player.
/// </summary>
public class PlayerSnippet : MyDebugableComponent
{
    public const float RowOnTurnY = -380, RowY = -425;

    [TextKey]
    public static class Keys
    {
        public const string Territories = "GameClassic.Players.Text.1";
        public const string Troops = "GameClassic.Players.Text.2";
    }

    public Text? nome;
    public Image? avatar;
    public Image? framePivot;
    public SceneObject? avatarMask;
    public Image? soldier;
    public Text? territories, troops, cards;
    public int vantorId;
    public RectTransform? rect;
    public Image? modeIcon;
    public Text? labelYou;
    public Image? bgLabelYou;
    public Sprite? bgYellow, bgBlue, bgWhite, bgBlack, bgGreen, bgRed;
    public Sprite? onlineMode, cpuMode, friendsMode;
    public Image? bgSnippet, bgPlayerName, bgCards, bgTerritory, bgTroops, avatarBorderTint;
    public Text? jogadorDaVez;
    public VantorColor? playerColor;
    public List<Sprite?> patents = new();
    public Image? patentImage, disconnectedImage, deathFade;

    /// <summary>
    /// Read anew on each use, so the row follows a state that a rejoin puts in place of the old
    /// one.
    /// </summary>
    private static GameState? Gs => GameController.Instance?.gs;

    /// <summary>
    /// Null until a frame has been placed, so the first online refresh places one even for frame id
    /// 0; later refreshes act only on a changed id.
    /// </summary>
    private int? appliedFrame;

    public void SetPlayer(int idVantor)
    {
        // Stored before the lookup: if the player is not found now, a later UpdatePlayer can still
        // find it, though the tints below stay unset.
        vantorId = idVantor;
        var p = Gs?.GetPlayer(idVantor);
        bgLabelYou?.SceneObject.SetActive(false);
        if (p is null) return;
        playerColor = p.zoltColor;
        var c = p.zoltColor?.color ?? Color.White;
        foreach (var img in new[] { bgCards, bgTroops, bgTerritory, bgSnippet, bgPlayerName, avatarBorderTint })
            if (img.Exists()) img.Color = c;
        // Icons and words stand on the row's dark inside: a dark colour is lifted until it reads there.
        if (modeIcon.Exists()) modeIcon.Color = VantorStyle.Current.IconInk(c);
        foreach (var t in new[] { labelYou, jogadorDaVez })
            if (t.Exists()) t.Color = VantorStyle.Current.NameInk(c);
        if (patentImage.Exists())
        {
            if (GameController.IsPlayingOffline) patentImage.SceneObject.SetActive(false);
            else patentImage.Sprite = patents.GetSafeValue(p.patent - 1);
        }
        // Must follow the assignments above, as the refresh reads vantorId and, offline,
        // playerColor.
        UpdatePlayer();
        UpdatePlayerDead();
    }

    public void UpdatePlayer()
    {
        var gs = Gs;
        if (gs?.GetPlayer(vantorId) is not { } p) return;
        bool onTurn = gs.currentPlayer is { } current && current.idVantor == vantorId;
        jogadorDaVez?.SceneObject.SetActive(onTurn);
        // Without an assigned rect the row moves its own transform; if that is no RectTransform,
        // the move is skipped.
        var r = rect ?? Transform as RectTransform;
        if (r.Exists())
        {
            // A turn can pass within the 0.5 s, and the old tween would then pull against the new
            // one.
            r.KillTweens(TweenProperty.AnchoredPosition);
            r.TweenAnchoredY(onTurn ? RowOnTurnY : RowY, 0.5f);
        }
        // The name as the player gave it, never read as markup.
        if (nome.Exists()) nome.Value = p.GetName;
        bool offline = GameController.IsPlayingOffline;
        if (!offline)
        {
            disconnectedImage?.SceneObject.SetActive(p.isDisconnected);
            // The picture may arrive after the row was made: each refresh takes the latest.
            if (avatar.Exists() && p.avatar is { } picture && !ReferenceEquals(avatar.Sprite, picture))
            {
                avatar.Sprite = picture;
                avatar.Color = Color.White;
            }
            if (framePivot.Exists() && appliedFrame != p.frameId)
            {
                ApplyFrameById(p.frameId);
                appliedFrame = p.frameId;
            }
        }
        else
        {
            avatarMask?.SetActive(false);
            if (soldier.Exists() && playerColor is { } pc) soldier.Color = VantorStyle.Current.IconInk(pc.color);
        }
        // One list feeds both figures: territories holding 3, 1 and 5 armies show 3 and 9.
        var held = p.GetTerritories(gs.territoryStates);
        if (territories.Exists()) territories.Value = T(Keys.Territories) + N(held.Count);
        if (troops.Exists()) troops.Value = T(Keys.Troops) + N(held.Sum(s => s.amountArmy));
        if (cards.Exists()) cards.Value = N(p.cardCount);
        if (modeIcon.Exists())
        {
            if (!offline)
            {
                var friends = LobbySession.Friends;
                // Refreshed first, because IsBuddy reads the list right after.
                friends?.UpdateList();
                modeIcon.Sprite = friends is not null && IsBuddy(friends) ? friendsMode : onlineMode;
            }
            else modeIcon.Sprite = p.IsBot ? cpuMode : friendsMode;
            modeIcon.SetNativeSize();
        }
        // The own row swaps its mode icon for the label. With no human own player, as when
        // thisPlayer is null, both stay as they were.
        if (gs.thisPlayer is { isHuman: true } me)
        {
            bool mine = me.idVantor == vantorId;
            bgLabelYou?.SceneObject.SetActive(mine);
            modeIcon?.SceneObject.SetActive(!mine);
        }
    }

    private bool IsBuddy(FriendsController friends)
    {
        foreach (var buddy in friends.BuddyList)
            if (FriendsController.IdOf(buddy) == vantorId) return true;
        return false;
    }

    /// <summary>An eliminated player's row keeps its death fade.</summary>
    public void UpdatePlayerDead()
    {
        // UpdatePlayer does not call this, so an elimination after SetPlayer needs its own call.
        if (Gs?.GetPlayer(vantorId) is { isEliminated: true }) deathFade?.SceneObject.SetActive(true);
    }

    public void OnClickAvatar()
    {
        // A row not yet bound still has id 0 and opens nothing.
        if (vantorId <= 0) return;
        ServerManager.instance.OpenNewProfilePopup(vantorId, null);
    }

    /// <summary>
    /// Leaves appliedFrame alone; UpdatePlayer records the id itself after the call.
    /// </summary>
    public void ApplyFrameById(int id)
    {
        if (framePivot.Exists()) InventoryManager.PlaceFrame(framePivot.Transform, id);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
