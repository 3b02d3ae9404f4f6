using Engine;

namespace Vantor;

/// <summary>One avatar frame of the catalogue: the object placed over an avatar.</summary>
[StandIn("the catalogue's avatar-frame record")]
public sealed partial class AvatarFrame
{
    public int id;
    public SceneObject? frameTemplate;
}
