using Vantor;

[StandIn("the settings form of the popup: it only closes and leads to the leave popup")]
public partial class ZoltPopupSettings;
