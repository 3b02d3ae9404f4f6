/*
 * Clears the bar away for the dice and for the end of the match, and stages the winner's banner.
 * StartDiceAttack and EndDiceAttack are a pair that slide the same six parts out and back.
 * ShowWinner closes the open panels, sends the bar off screen, fills in texts, colours and
 * pictures from the player on turn, and then hands over to PlayWinnerBanner. That method runs a
 * chain of tweens whose last step swaps the banner for the end-of-match panel, so everything both
 * panels show has to be set before it starts.
 */
using DervinUtil;
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;
using static Vantor.Texts;

namespace Vantor.Zolt;

// The bar around the dice and at the end of the match: everything makes way, then the winner's banner plays.
public partial class Footer
{
    // ---------- Dice ----------

    public void StartDiceAttack()
    {
        // Both footers go down, so this works whichever one was showing; Move skips a part that is
        // not in the scene.
        foreach (var rt in new[] { panelTimer, rectBtPlayers, rectFooter, rectFooterWait, rectBtCards, rectBtObjective }) Move(rt, DiceHidden);
    }

    /// <summary>
    /// Restores the layout of the local player's own turn without looking at who is on turn.
    /// DiceHidden and FooterHidden are both -606, so the waiting footer stays where the dice left
    /// it.
    /// </summary>
    public void EndDiceAttack()
    {
        Move(panelTimer, TimerShown);
        Move(rectBtPlayers, BtPlayersShown);
        Move(rectFooter, FooterShown);
        Move(rectFooterWait, FooterHidden);
        Move(rectBtCards, BtCardsShown);
        Move(rectBtObjective, BtObjectiveShown);
    }

    // ---------- Winner ----------

    /// <summary>The banner of the winner, the player on turn; the objective id is not shown.</summary>
    public void ShowWinner(int winnerObjectiveId)
    {
        _ = winnerObjectiveId;
        var gs = Gs;
        if (panelObjectiveWinner.Exists())
        {
            // PlayWinnerBanner leaves this panel at alpha 0 and inactive, so a new showing has to
            // restore both.
            panelObjectiveWinner.SceneObject.SetActive(true);
            panelObjectiveWinner.RectTransform.LocalScale = System.Numerics.Vector3.One;
            panelObjectiveWinner.Alpha = 1;
        }
        if (camHandler.Exists()) camHandler.isGameOver = true;
        BtCloseCards();
        BtCloseObjective();
        // With the footers gone nothing covers the side buttons' tucked places: the buttons
        // leave the screen whole, as for the dice, and the closes above cannot bring them back.
        SideButtons(DiceHidden, DiceHidden, DiceHidden);
        Move(rectFooter, FooterWinner);
        Move(rectFooterWait, FooterWinner);
        Move(panelSlider, SliderWinner);
        // The winner is read from the match state, so currentPlayer must still be the winner when
        // this is called. With none, the bar is already away but the texts, colours and animation
        // are skipped.
        if (gs?.currentPlayer is not { } winner) return;
        var color = ColorOf(winner);
        SetName(winnerName, winner.name);
        foreach (var img in new[] { lineUp, lineDown, winnerAvatarBorder })
            if (img.Exists()) img.Color = color;
        Move(panelTimer, TimerWinner);
        // This line is read as markup, so the name is escaped: a player name containing tags would
        // otherwise change the formatting. For a winner called Ana it gives a bold, coloured Ana,
        // a space and the OtherWon text.
        string colored = "<color=" + ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(color)) + "><b>" + RichText.Escape(winner.GetName) + "</b></color> " + T(Keys.OtherWon);
        if (!GameController.IsPlayingOffline)
        {
            if (gs.thisPlayer is { } me && me.idVantor == winner.idVantor)
            {
                SetText(endGameText, T(Keys.YouWon));
                // Counted on this device, for online wins only. Each call adds one, so ShowWinner
                // must run once per match or the win is counted again.
                Prefs.SetInt(PrefMatchesWon, Prefs.GetInt(PrefMatchesWon) + 1);
            }
            else
            {
                if (endGameText.Exists()) endGameText.SetMarkup(colored);
                // The victory is another's: this device's banner says the match is over.
                if (winnerText.Exists())
                {
                    if (winnerText.GetComponent<TextSetLanguage>() is { } binder) binder.ApplyId(Keys.MatchOver);
                    else winnerText.Value = T(Keys.MatchOver);
                }
            }
            // The winner's picture, once it has arrived; until then the figure in the colour.
            if (winnerAvatar.Exists() && winner.avatar is { } picture)
            {
                winnerAvatar.Sprite = picture;
                // White leaves the picture in its own colours, since an image's colour tints its
                // sprite.
                winnerAvatar.Color = Color.White;
                winnerAvatar.SceneObject.SetActive(true);
                winnerSoldier?.SceneObject.SetActive(false);
            }
            else if (winnerSoldier.Exists()) winnerSoldier.Color = color;
        }
        else
        {
            AdsManager.Instance?.OfflineInterstitial();
            // Offline the named line is used for any winner, human or bot, and winnerText keeps
            // the text it already has.
            if (endGameText.Exists()) endGameText.SetMarkup(colored);
            if (winnerSoldier.Exists()) winnerSoldier.Color = color;
            winnerAvatar?.SceneObject.SetActive(false);
        }
        if (endGameSoldier.Exists()) endGameSoldier.Color = color;
        var gc = Gc;
        gc?.chatCanvas?.SetActive(false);
        gc?.chatCanvasOffline?.SetActive(false);
        gc?.CleanMap(false);
        PlayWinnerBanner();
    }

    private void PlayWinnerBanner()
    {
        // Runs the next step when the tween ends, or immediately when there is no tween. A missing
        // star or avatar therefore shortens the show but never stops it from reaching the
        // end-of-match panel.
        void Then(Tween? t, Action next)
        {
            if (t is null) next();
            else t.OnComplete(next);
        }
        Tween? ScaleTo(RectTransform? rt, float s, float d) =>
            rt.Exists() ? rt.TweenLocalScale(s, d).SetEase(EaseType.OutQuad) : null;

        var bg = bgWinner.Exists() ? bgWinner.TweenLocalScale(new System.Numerics.Vector3(1.05f, bgWinner.LocalScale.Y, 1), 0.1f).SetEase(EaseType.OutQuad) : null;
        Then(bg, () =>
        {
            // These two are not chained: they grow alongside the avatar's first step, and nothing
            // waits for them.
            ScaleTo(winnerText?.RectTransform, 1, 0.2f);
            ScaleTo(winnerName?.RectTransform, 1, 0.2f);
            // Each part swells to 1.3 and settles at 1 before the next begins. With every part
            // present the avatar is done at 0.5 s, the left star at 1.2 s and the right star at
            // 1.7 s; after a 4 s hold and a 0.2 s fade, the end panel appears at about 5.9 s. A
            // missing part takes its delay with it.
            Then(ScaleTo(winnerAvatarGroup, 1.3f, 0.2f), () =>
                Then(ScaleTo(winnerAvatarGroup, 1, 0.2f), () =>
                    Then(ScaleTo(starLeft, 1.3f, 0.1f)?.SetDelay(0.5f), () =>
                        Then(ScaleTo(starLeft, 1, 0.1f), () =>
                            Then(ScaleTo(starRight, 1.3f, 0.1f)?.SetDelay(0.3f), () =>
                                Then(ScaleTo(starRight, 1, 0.1f), () =>
                                    Then(panelObjectiveWinner.Exists() ? panelObjectiveWinner.TweenAlpha(0, 0.2f).SetDelay(4) : null, () =>
                                    {
                                        panelObjectiveWinner?.SceneObject.SetActive(false);
                                        if (panelEndGame.Exists())
                                        {
                                            panelEndGame.SceneObject.SetActive(true);
                                            panelEndGame.Alpha = 1;
                                        }
                                    })))))));
        });
    }
}
