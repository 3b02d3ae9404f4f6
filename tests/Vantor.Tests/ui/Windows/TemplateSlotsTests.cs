/*
 * Checks that window templates are fetched lazily through the replaceable TemplateSource delegate:
 * a recorder notes each name asked for, and the tests compare that list after reading slots or
 * showing a warning.
 */
using Engine;

namespace Vantor.Tests.ui.Windows;

public class TemplateSlotsTests : UiTest
{
    [Fact]
    public void The_warnings_are_built_when_first_shown_not_at_start()
    {
        var s = Ui.Windows;
        var built = new List<string>();
        var source = s.TemplateSource!;
        // The recorder passes each request on to the captured source, so ShowWarning still gets a
        // real template to build from.
        s.TemplateSource = n => { built.Add(n); return source(n); };
        s.ShowWarning("Título", "Mensagem");
        Ui.Step();
        Assert.Contains(UiTemplates.WarningDefault + "Classic", built);
        Assert.NotNull(Ui.Model.Warning);
    }

    [Fact]
    public void A_named_slot_builds_once_and_a_value_set_by_hand_wins()
    {
        var s = Ui.Windows;
        var built = new List<string>();
        s.TemplateSource = n => { built.Add(n); return Ui.Template(n); };
        s.NameTemplate(nameof(s.WarningTournament), "Tournament");
        Assert.Empty(built);
        var first = s.WarningTournament;
        Assert.Same(first, s.WarningTournament);
        Assert.Equal(["Tournament"], built);

        // Null counts as a value set by hand: the slot reads back null and "Tournament" is not
        // asked for a second time.
        s.WarningTournament = null;
        Assert.Null(s.WarningTournament);
        var own = Ui.Template("Own");
        s.warningTournamentRoman = own;
        Assert.Same(own, s.warningTournamentRoman);
        Assert.Equal(["Tournament"], built);
    }
}
