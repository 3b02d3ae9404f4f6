namespace Vantor;

/// <summary>A clan request or invitation of the player.</summary>
[StandIn("the clan request record: no member yet")]
public partial class ClanRequestDTO;
