using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>Stand-in: the action bar's members the match controller calls, until the action bar is built.</summary>
public partial class Footer
{
    public Button? phaseButton;
    public Button? buttonCloseCards;
    public Text? currentPlayerCardsText;

    public virtual void StartFooter() { }
    public virtual void Refresh() { }
    public virtual void SetInfoTradeText() { }
    public virtual void UpdateCurrentPlayer() { }
    public virtual void UpdateCurrentPlayerLocal() { }
    public virtual void RefreshTimer(int t) { }
    /// <summary>Without the winner banner, the end-of-match screen comes up at once.</summary>
    public virtual void ShowWinner(int winnerObjectiveId)
    {
        if (SceneObject.FindFirstObjectByType<EndGameController>() is { } endGame && endGame.Exists()) endGame.SceneObject.SetActive(true);
    }
    public virtual void BtCloseCards() => cardsOpened = false;
    public virtual void ShowSlider(TerritoryObject to, int n) => sliderActive = true;
    public virtual void HideSlider() => sliderActive = false;
    public virtual void OnPlusClick() { }
    public virtual void OnMinusClick() { }
}
