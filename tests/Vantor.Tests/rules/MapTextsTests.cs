/*
 * Checks the wording of the three maps in Portuguese and English and what happens to map objects
 * when the language changes. A LanguageHost supplies the texts and World.SetMapType fills the
 * static lists, whose objects take their texts when they are built. A language change therefore
 * replaces those objects, and code that keeps an old one goes on showing the old language. The
 * last test leaves World out and looks at the caching inside a single map definition.
 */
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>Names and objective texts of the maps in both languages, and their rebuild on a language change.</summary>
public sealed class MapTextsTests : FreshWorldTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_map_name_and_objective_text_exists_in_both_languages(bool english)
    {
        using var host = new LanguageHost(english);
        foreach (var type in new[] { MapType.CLASSIC, MapType.ROMA, MapType.AMERICAS })
        {
            World.SetMapType(type);
            var missing = MapLint.MissingTexts(World.MapStatic!);
            Assert.True(missing.Count == 0, type + ": " + string.Join("\n", missing));
        }
    }

    /// <summary>
    /// The number in the sentence follows the map, 24 or 10, and ROMA speaks of provinces. AMERICAS
    /// objective 7 names red armies although that map has no colours and the objective no target.
    /// </summary>
    [Theory]
    [InlineData(false, MapType.CLASSIC, 2,
        "Destruir totalmente os exércitos amarelos. Se os exércitos amarelos forem os seus, ou se outro jogador os destruir antes, seu objetivo passa a ser conquistar 24 territórios à sua escolha.")]
    [InlineData(true, MapType.CLASSIC, 5,
        "Destroy all the black armies. If the black armies are your own, or another player destroys them first, your objective becomes conquering 24 territories of your choice.")]
    [InlineData(false, MapType.ROMA, 2,
        "Destruir totalmente os exércitos azuis. Se os exércitos azuis forem os seus, ou se outro jogador os destruir antes, seu objetivo passa a ser conquistar 24 províncias à sua escolha.")]
    [InlineData(true, MapType.AMERICAS, 7,
        "Destroy all the red armies. If the red armies are your own, or another player destroys them first, your objective becomes conquering 10 territories of your choice.")]
    public void Destroy_texts_read_as_one_sentence(bool english, MapType type, int objective, string text)
    {
        using var host = new LanguageHost(english);
        World.SetMapType(type);
        Assert.Equal(text, Objective.LIST[objective].text);
    }

    [Fact]
    public void Names_are_looked_up_by_key_and_show_the_key_when_the_text_is_missing()
    {
        World.SetMapType(MapType.CLASSIC);
        // With no language host the name shows its lookup key. The key has its own numbering: the
        // first territory in the list has id 36 but key 41.
        Assert.Equal("<<MapClassic.Country.12>>", Territory.Get(4)!.name);
        Assert.Equal("<<MapClassic.Country.41>>", Territory.LIST[0].name);

        using var host = new LanguageHost();
        World.SetMapType(MapType.CLASSIC);
        // The names made before the host existed hold placeholders, so the lists have to be built
        // again to pick up real texts.
        World.ReloadMapInfos();
        Assert.Equal(["Alasca", "Brasil", "África do Sul", "Austrália"], new[] { 0, 29, 36, 38 }.Select(id => Territory.Get(id)!.name));
        Assert.Equal("América do Norte", Continent.LIST[0].name);
        World.SetMapType(MapType.AMERICAS);
        Assert.Equal("Venezuela", Territory.Get(9)!.name);
        Assert.Equal("México", Territory.LIST[1].name);
    }

    [Fact]
    public void A_language_change_rebuilds_the_lists_while_held_objects_keep_their_texts()
    {
        using var host = new LanguageHost();
        World.SetMapType(MapType.CLASSIC);
        // These references are taken before the change so that old and new objects can be compared
        // afterwards.
        var brazil = Territory.Get(29)!;
        var objective = Objective.LIST[8];
        var continents = Continent.LIST;
        Assert.Equal("Brasil", brazil.name);

        host.Manager.ChangeLanguage(1);

        var rebuilt = Territory.Get(29)!;
        Assert.NotSame(brazil, rebuilt);
        Assert.Equal("Brazil", rebuilt.name);
        Assert.Equal("Brasil", brazil.name);
        Assert.Equal("Conquer all of North America and Oceania.", Objective.LIST[8].text);
        Assert.Equal("Conquistar na totalidade a América do Norte e a Oceania.", objective.text);
        Assert.NotSame(continents, Continent.LIST);
        // Rebuilt territories must point into the rebuilt continent list. A link to an old
        // continent would break checks that compare continents by reference.
        Assert.All(Territory.LIST, t => Assert.Contains(t.continent!, Continent.LIST));
        // The ids start at 0 again after the rebuild; a counter that ran on would number these 14
        // from 14 upwards.
        Assert.Equal(Enumerable.Range(0, 14), Objective.LIST.Select(o => o.id));

        World.SetMapType(MapType.ROMA);
        var italia = Territory.Get(41)!;
        host.Manager.ChangeLanguage(0);
        Assert.NotSame(italia, Territory.Get(41));
        Assert.Equal("Italia", Territory.Get(41)!.name);
        // The neighbour links are rebuilt as well, and their order is part of the check.
        Assert.Equal(["Narbonensis", "Raetia/Noricum", "Illyricum", "Epirus/Achaea", "Sicilia", "Corsica"],
            Territory.Get(41)!.neighbours.Select(n => n.name));
    }

    [Fact]
    public void A_definition_hands_out_its_own_cached_lists_until_a_reload()
    {
        var map = new MapStatic_Normal();
        var territories = map.GetTerritories();
        Assert.Same(territories, map.GetTerritories());
        Assert.Same(map.GetContinents(), map.GetContinents());
        Assert.Same(territories[0].continent, map.GetContinents()[(int)MapStatic_Normal.Type.AFRICA]);

        var reloaded = map.ReloadTerritories();
        // A reload makes a new list and also replaces the cached one, while the old list stays
        // readable with the same ids in the same order.
        Assert.NotSame(territories, reloaded);
        Assert.Same(reloaded, map.GetTerritories());
        Assert.Equal(territories.Select(t => t.id), reloaded.Select(t => t.id));
        Assert.All(reloaded, t => Assert.Contains(t.continent!, map.GetContinents()));
        // Callers share the cached list, so it has to refuse changes even when cast to a mutable
        // interface.
        Assert.Throws<NotSupportedException>(() => ((IList<Territory>)reloaded).Add(Territory.Wildcard1));
    }
}
