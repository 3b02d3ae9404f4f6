namespace Vantor.Zolt;

/// <summary>Stand-in: the glow of a button, until the elimination and victory animations are built.</summary>
public class GlowCard : MyDebugableComponent;
