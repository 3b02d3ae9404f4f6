using System.Numerics;

namespace Engine.Board;

/// <summary>
/// The board camera's three levels: the rig carries position and heading (turn about y), its
/// child the pivot carries a tilt (turn about its x), and the camera under the pivot looks
/// down at a fixed pitch with its field of view. Panning moves the rig, focusing tilts the
/// pivot, zooming changes the field of view.
/// </summary>
public sealed class CameraRig : Component
{
    public Transform Pivot { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Heading in degrees about the world's up axis.</summary>
    public float Heading
    {
        get => Transform.EulerAngles.Y;
        set => Transform.Rotation = MathUtil.Euler(0, value, 0);
    }

    /// <summary>The pivot's tilt in degrees about its local x axis (negative lifts the view toward the horizon).</summary>
    public float Tilt
    {
        get
        {
            float x = Pivot.LocalEulerAngles.X;
            return x > 180 ? x - 360 : x;
        }
        set => Pivot.LocalRotation = MathUtil.Euler(value, 0, 0);
    }

    public float FieldOfView
    {
        get => Camera.FieldOfView;
        set => Camera.FieldOfView = value;
    }

    /// <summary>
    /// Builds rig, pivot and camera in the scene being built. The camera is tagged as the main
    /// camera and looks down at <paramref name="pitch"/> degrees below the horizon. With a
    /// <paramref name="standOff"/> it sits that far back along its line of sight from the pivot,
    /// so its view always runs through the pivot and a tilt swings it about that point.
    /// </summary>
    public static CameraRig Create(Vector3 position, float heading, float pitch, float fieldOfView, string name = "CameraRig", float standOff = 0)
    {
        var rigObj = new SceneObject(name);
        var pivotObj = new SceneObject("Pivot", rigObj.Transform);
        var camObj = new SceneObject("Camera", pivotObj.Transform) { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalRotation = MathUtil.Euler(pitch, 0, 0);
        camObj.Transform.LocalPosition = -standOff * Vector3.Transform(Vector3.UnitZ, camObj.Transform.LocalRotation);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        var rig = rigObj.AddComponent<CameraRig>();
        rig.Pivot = pivotObj.Transform;
        rig.Camera = cam;
        rig.Position = position;
        rig.Heading = heading;
        return rig;
    }
}
