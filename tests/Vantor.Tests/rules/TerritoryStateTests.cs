/*
 * Checks a territory's state on its own: its wire form sent through the binary codec and back, the
 * events its owner property raises, and which ids it accepts. Each test picks a map first, because
 * the state's constructor turns the id into a territory of the current map.
 */
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

public sealed class TerritoryStateTests : FreshWorldTest
{
    [Theory]
    [InlineData(7, 1234, 3)]
    [InlineData(42, -1000, 1)]
    [InlineData(0, int.MaxValue, 0)]
    public void The_wire_form_carries_territory_owner_and_armies_through_the_codec(int territory, int owner, int armies)
    {
        World.SetMapType(MapType.CLASSIC);
        var state = new TerritoryState(territory, new Player { idVantor = owner }, armies);
        var wire = state.ToSFSObject();
        Assert.Equal(["t", "o", "a"], wire.GetKeys());

        Assert.True(SFSObject.TryFromBinary(wire.ToBinary(), out var back, out string error), error);
        Assert.Equal(SFSDataType.Int, back!.GetTypeOf("t"));
        Assert.Equal((territory, owner, armies), (back.GetInt("t"), back.GetInt("o"), back.GetInt("a")));
        // The territory travels as its id alone, so rebuilding under the same map must end at the
        // very same territory object.
        var rebuilt = new TerritoryState(back.GetInt("t"), state.owner, back.GetInt("a"));
        Assert.Same(state.territory, rebuilt.territory);
    }

    [Fact]
    public void An_owner_change_fires_once_with_the_new_owner_and_the_same_owner_fires_nothing()
    {
        World.SetMapType(MapType.CLASSIC);
        var a = Board.NewPlayer(1);
        var b = Board.NewPlayer(2);
        var fired = new List<Player?>();
        var state = new TerritoryState(5);
        state.PlayerUpdate.ObserveEvent(p => fired.Add(p));

        state.owner = a;
        state.owner = a;
        state.owner = b;
        // A second player with id 2 is a different object, and it still counts as a change. The
        // four assignments give null to a, a to a, a to b and b to the new one, so three events.
        state.owner = Board.NewPlayer(2);
        Assert.Equal(3, fired.Count);
        Assert.Same(a, fired[0]);
        Assert.Same(b, fired[1]);
    }

    [Fact]
    public void States_are_made_for_map_territories_wildcards_or_nothing()
    {
        World.SetMapType(MapType.AMERICAS);
        var blank = new TerritoryState();
        Assert.Equal((1, null, null), (blank.amountArmy, blank.owner, blank.territory));
        Assert.Same(Territory.Wildcard2, new TerritoryState(43).territory);
        // Id 41 is neither in this map nor a wildcard; the state is still made, and its missing
        // territory is written as -1.
        Assert.Null(new TerritoryState(41).territory);
        Assert.Equal(-1, new TerritoryState(41).ToSFSObject().GetInt("t"));
        Assert.Equal("MapClassic.Country.4", new TerritoryState(9).territory!.name.Trim('<', '>'));
    }
}
