namespace Vantor;

[StandIn("the tournament states and panels: no tournament is ever active")]
public partial class TournamentManager;
