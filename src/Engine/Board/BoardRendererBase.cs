namespace Engine.Board;

/// <summary>
/// A base for drawing components outside the engine: while enabled it is one of the board's
/// renderers and draws in 3D through <see cref="Render"/>.
/// </summary>
public abstract class BoardRendererBase : Component, IBoardRenderer
{
    public virtual int RenderQueue => 1;

    public abstract void Render(in BoardDrawContext ctx);

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable() => BoardWorld.For(Host).Remove(this);
}
