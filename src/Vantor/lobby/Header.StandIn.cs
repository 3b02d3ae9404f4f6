using Vantor;

public partial class Header
{
    /// <summary>The level as the header shows it.</summary>
    [StandIn("the header's widgets: only the level is kept, as text")]
    public string levelText = "";
}
