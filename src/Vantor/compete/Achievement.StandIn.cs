using Vantor;

/// <summary>An achievement of the user record, kept as received.</summary>
[StandIn("the achievement record: no member yet")]
public partial class Achievement;
