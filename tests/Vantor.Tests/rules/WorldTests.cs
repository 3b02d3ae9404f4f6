/*
 * Pins down how choosing a map changes the shared world state and what hangs on it: territory,
 * continent and colour lists, the update callback, and the reload after a language switch.
 * World.SetMapType drives nearly all of it, while the lists are rebuilt when next read. The state
 * is static, so the order of calls within a test matters, and the first test needs a world where
 * no map has been chosen.
 */
using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

public sealed class WorldTests : FreshWorldTest
{
    [Fact]
    public void Before_any_choice_there_is_no_map_and_no_items()
    {
        // Opened before the reads below, because asking for the map with none chosen is what logs
        // the expected line.
        using var trace = new TraceCapture();
        Assert.Equal(MapType.NONE, World.MapType);
        Assert.Null(World.MapStatic);
        Assert.True(trace.Has("Trying get map without choose maptype."));
        Assert.Empty(Territory.LIST);
        Assert.Empty(VantorColor.LIST);
        Assert.Null(Territory.Get(0));
        Assert.Same(Territory.Wildcard1, Territory.Get(42));
        Assert.Null(Continent.GetContinent(0));
        Assert.False(World.IsInClassico || World.IsInRomano);
    }

    [Fact]
    public void None_keeps_the_map_in_place_and_the_same_map_again_does_nothing()
    {
        int calls = 0;
        World.BindOnMapUpdate(() => calls++);
        World.SetMapType(MapType.ROMA);
        var roman = World.MapStatic;
        Assert.IsType<MapStatic_Roman>(roman);
        Assert.True(World.mapLoaded && World.IsInRomano);

        // NONE leaves both the type and the map object as they were, but clears mapLoaded.
        World.SetMapType(MapType.NONE);
        Assert.Equal(MapType.ROMA, World.MapType);
        Assert.Same(roman, World.MapStatic);
        Assert.False(World.mapLoaded);

        // Choosing the current map again returns without setting mapLoaded back to true. Of the
        // three choices, only the first has run the callback.
        World.SetMapType(MapType.ROMA);
        Assert.Same(roman, World.MapStatic);
        Assert.False(World.mapLoaded);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_update_callback_still_sees_the_old_map_and_only_the_last_one_bound_runs()
    {
        World.SetMapType(MapType.CLASSIC);
        var seen = new List<string>();
        World.BindOnMapUpdate(() => seen.Add("replaced"));
        // Building the text inside the callback records what is visible at that moment: still
        // CLASSIC, with 42 territories, the first of them id 36. The list is thus not ordered by
        // id.
        World.BindOnMapUpdate(() => seen.Add(World.MapType + ":" + Territory.LIST.Count + ":" + Territory.LIST[0].id));

        World.SetMapType(MapType.AMERICAS);
        Assert.Equal(["CLASSIC:42:36"], seen);
        Assert.Equal(13, Territory.LIST.Count);
    }

    [Fact]
    public void A_choice_made_while_another_is_applied_is_refused_and_the_choice_stays_open_after()
    {
        using var trace = new TraceCapture();
        // The callback runs in the middle of a choice, so its own SetMapType arrives while the
        // outer one is still being applied. It is refused with a log line and CLASSIC stands.
        World.BindOnMapUpdate(() => World.SetMapType(MapType.AMERICAS));
        World.SetMapType(MapType.CLASSIC);
        Assert.True(trace.Has("Trying set world type before the last world type to be loaded!"));
        Assert.Equal(MapType.CLASSIC, World.MapType);
        Assert.True(trace.Has("Map selected:Classic"));

        // An exception from the callback reaches the caller, yet mapLoading must be cleared on the
        // way out, or each later choice would be refused as overlapping.
        World.BindOnMapUpdate(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => World.SetMapType(MapType.ROMA));
        Assert.False(World.mapLoading);
        // The throwing callback is still bound and would fail the next choice as well, so it is
        // removed first.
        World.BindOnMapUpdate(null);
        World.SetMapType(MapType.ROMA);
        Assert.Equal(MapType.ROMA, World.MapType);
    }

    [Fact]
    public void Lists_follow_the_map_lazily_on_their_next_read()
    {
        World.SetMapType(MapType.CLASSIC);
        var classic = Territory.LIST;
        Assert.Equal(6, Continent.LIST.Count);
        Assert.Equal(MapType.CLASSIC, Territory.ListCreatedType);

        World.SetMapType(MapType.ROMA);
        // Nothing has read the lists since the switch, so both still carry the type they were
        // built for.
        Assert.Equal(MapType.CLASSIC, Territory.ListCreatedType);
        Assert.Equal(MapType.CLASSIC, Continent.ListCreatedType);

        // This read rebuilds the territories alone; the continents stay on CLASSIC until their own
        // list is read at the end.
        var roman = Territory.LIST;
        Assert.NotSame(classic, roman);
        Assert.Equal(MapType.ROMA, Territory.ListCreatedType);
        Assert.Equal(MapType.CLASSIC, Continent.ListCreatedType);
        Assert.Same(roman, Territory.LIST);
        Assert.Same(World.MapStatic!.GetTerritories(), roman);
        Assert.Equal(7, Continent.LIST.Count);
    }

    [Fact]
    public void Colours_read_darker_by_085_on_every_channel_and_write_unchanged()
    {
        // The getter multiplies each channel by 0.85, alpha included: 0.855 * 0.85 = 0.72675. The
        // setter stores the value as given, so writing 0.5 reads back as 0.425, and writing back a
        // value just read would darken it again.
        var yellow = new VantorColor(0, "AMARELO", new Color(1f, 0.855f, 0f, 1f));
        AssertColor(new Color(0.85f, 0.72675f, 0f, 0.85f), yellow.color);
        yellow.color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        AssertColor(new Color(0.425f, 0.425f, 0.425f, 0.425f), yellow.color);

        World.SetMapType(MapType.CLASSIC);
        AssertColor(new Color(0.8f * 0.85f, 0.09f * 0.85f, 0.207f * 0.85f, 0.85f), ZoltColor.Get("VERMELHO")!.color);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Compared to five decimals, because the products are floats and need not be exact.
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    [Fact]
    public void Colours_are_found_by_id_or_exact_name_and_the_Americas_have_none()
    {
        World.SetMapType(MapType.ROMA);
        Assert.Equal("VERDE", ZoltColor.Get(2)!.name);
        Assert.Same(VantorColor.LIST[3], ZoltColor.Get("VERMELHO"));
        Assert.Null(ZoltColor.Get("vermelho"));
        // Names are matched with their case, and against the current map's colours only: this one
        // is missing from the Roman map.
        Assert.Null(ZoltColor.Get("AMARELO"));
        Assert.Null(ZoltColor.Get(4));

        World.SetMapType(MapType.AMERICAS);
        Assert.Empty(VantorColor.LIST);
        Assert.Null(ZoltColor.Get(0));
        // Each call builds a new collection, so even two empty results are different objects.
        Assert.NotSame(World.MapStatic!.GetColors(), World.MapStatic.GetColors());
    }

    [Fact]
    public void The_base_definition_names_the_map_after_the_current_type()
    {
        // Made before any map is chosen and kept through both choices, to show that the name is
        // worked out from World.MapType at each call and not stored. Anything but CLASSIC tried
        // here, AMERICAS included, gives "Roma".
        var plain = new MapStatic();
        World.SetMapType(MapType.CLASSIC);
        Assert.Equal("Classic", plain.MapName());
        World.SetMapType(MapType.AMERICAS);
        Assert.Equal("Roma", plain.MapName());
        Assert.Equal("Roma", World.MapStatic!.MapName());
        Assert.Equal("Game", World.MapStatic.SceneName());
        Assert.Empty(plain.GetTerritories());
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 8, true)]
    [InlineData(MapType.CLASSIC, 16, false)]
    [InlineData(MapType.CLASSIC, 25, true)]
    [InlineData(MapType.ROMA, 27, false)]
    [InlineData(MapType.ROMA, 41, true)]
    [InlineData(MapType.AMERICAS, 9, true)]
    [InlineData(MapType.AMERICAS, 0, false)]
    public void A_border_territory_has_a_neighbour_in_another_continent(MapType map, int id, bool border)
    {
        World.SetMapType(map);
        Assert.Equal(border, Territory.Get(id)!.IsBorder);
        // A wildcard is no border whichever map is current.
        Assert.False(Territory.Wildcard1.IsBorder);
    }

    [Fact]
    public void The_language_switch_reaches_the_map_reload()
    {
        World.SetMapType(MapType.CLASSIC);
        Assert.NotNull(LanguageManager.ReloadMapInfos);
        var before = Territory.LIST;
        // The reload makes new territory objects although the map type is unchanged, so a list
        // kept from before no longer matches Territory.LIST.
        LanguageManager.ReloadMapInfos!();
        Assert.NotSame(before, Territory.LIST);
        Assert.Equal(MapType.CLASSIC, Territory.ListCreatedType);
    }
}
