namespace Vantor;

/// <summary>A member record of the newer clan back end.</summary>
[StandIn("the clan member record: no member yet")]
public partial class ClanV2MemberDTO;
