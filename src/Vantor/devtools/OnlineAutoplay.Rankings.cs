using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

// The rankings road: the popup opened from the home's ranking button and every choice of
// players or clans, monthly or general, classic or Roman walked once.
public sealed partial class OnlineAutoplay
{
    private static bool Drawn(PopupRankingNovo p) =>
        p.buffer is { } b && b == p.Current && p.pending is null && !(ShowWaitingHandler.SINGLETON?.datas.Any(d => !d.Ended) ?? false);

    private IEnumerator Rankings()
    {
        // The older home's ranking button when the home has one; otherwise the popup stack opens it by the same name.
        var button = SceneObject.FindObjectsByType<Button>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name.Contains("Ranking", StringComparison.Ordinal));
        if (button.Exists()) yield return TapAndSettle(button!.SceneObject);
        else
        {
            Quarnel.Audio.PlayClick();
            PopupManager.instance.OpenPopup(PopupRankingNovo.PopupName, true);
        }
        PopupRankingNovo? p = null;
        yield return UntilNetwork(() => (p = SceneObject.FindFirstObjectByType<PopupRankingNovo>()) is { } x && Drawn(x), "the rankings popup");
        if (Outcome is not null) yield break;
        // The entry animation ends before the first tap.
        for (int i = 0; i < 40; i++) yield return null;
        var seen = new HashSet<PopupRankingNovo.Buffer> { p!.buffer! };
        long? own = null;
        void Note()
        {
            seen.Add(p.buffer!);
            if (p.tipo1 == PopupRankingNovo.Tipo1.JOGADORES && p.ownRow is { } row) own ??= row.Posicao;
        }
        Note();
        // One toggle at a time reaches each of the eight choices.
        foreach (var toggle in new[] { p.toggleGeral, p.toggleClan, p.toggleMensal, p.toggleRomano, p.toggleGeral, p.toggleJogadores, p.toggleMensal })
        {
            yield return TapAndSettle(toggle!.SceneObject);
            yield return UntilNetwork(() => Drawn(p), "the list of " + toggle.SceneObject.Name);
            if (Outcome is not null) yield break;
            Note();
        }
        if (seen.Count != 8)
        {
            End(1, "rankings: only " + seen.Count.ToString(CultureInfo.InvariantCulture) + " choices drawn");
            yield break;
        }
        End(0, "rankings: 8 choices drawn, own row " + (own?.ToString(CultureInfo.InvariantCulture) ?? "none"));
    }
}
