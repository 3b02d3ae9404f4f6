namespace Vantor;

// Records of other subsystems that the user records carry; their own code grows them.

/// <summary>The player's clan in the clan service.</summary>
public partial class BaseClanDTO;

/// <summary>The player's clan in the newer clan set.</summary>
public partial class ClanV2DTO;

/// <summary>A ranking entry of the player after a match.</summary>
public partial class Ranking;
