using Vantor;

namespace Test;

/// <summary>A player of the test feed.</summary>
public sealed class PlayerWrapper
{
    public int Id;
    public int TeamId;
    public VantorColor gcolor { get; set; } = TestScene.colors[0];
}

/// <summary>A territory state of the test feed; <see cref="InternalTS"/> numbers the list that carried it.</summary>
[Serializable]
public sealed class TerritoryStateWrapper
{
    public int PlayerId;
    public int TerritoryId;
    public int Troops = 1;
    public int TimeStamp;
    public int InternalTS;
}
