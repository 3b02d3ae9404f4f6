namespace Vantor;

// Records of other subsystems that the user records carry; their own code grows them.

/// <summary>A ranking entry of the player after a match.</summary>
public partial class Ranking;
