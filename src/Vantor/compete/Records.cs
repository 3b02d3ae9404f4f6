namespace Vantor;

// Tournament and achievement records as the login reply carries them; the tournament code grows them.

/// <summary>A tournament of the login reply, kept as received.</summary>
public partial class Torneio;

/// <summary>An achievement of the user record, kept as received.</summary>
public partial class Achievement;
