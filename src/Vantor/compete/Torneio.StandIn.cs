namespace Vantor;

/// <summary>A tournament of the login reply, kept as received.</summary>
[StandIn("the tournament record: no member yet")]
public partial class Torneio;
