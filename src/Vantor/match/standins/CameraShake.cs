using System.Numerics;

namespace Vantor.Zolt;

/// <summary>Stand-in: the camera shake, until the attack effects are built.</summary>
public class CameraShake : MyDebugableComponent
{
    /// <summary>The camera's rest rotation, taken when the match starts.</summary>
    public Quaternion defaultRot = Quaternion.Identity;

    public virtual void ShakeCamera(float amount, float duration) { }
}
