namespace Vantor;

/// <summary>Answers the screens common to both clan back ends.</summary>
[StandIn("the clan back end's operations")]
public partial interface IClanResolver<T>;
