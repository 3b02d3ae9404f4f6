using Engine;

namespace Vantor.Zolt;

/// <summary>The action bar's side buttons and waiting footer that the slider moves; the action bar lays them out.</summary>
public partial class Footer
{
    public RectTransform? rectBtPlayers;
    public RectTransform? rectBtCards;
    public RectTransform? rectBtObjective;
    public RectTransform? rectFooterWait;
}
