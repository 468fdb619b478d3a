namespace Engine;

/// A view of the scene: pictures of the screen show what the main camera sees, in perspective
/// from its position and rotation, behind the canvases. The main camera is the first enabled
/// camera, active in the hierarchy, that is tagged "MainCamera" or marked as main.
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] private bool _isMain;
    [Serialized] private float _fieldOfView = 60f;
    [Serialized] private Color _backgroundColor = Color.black;

    internal Camera()
    {
    }

    public bool IsMain
    {
        get => _isMain;
        set => _isMain = value;
    }

    /// The vertical angle of view in degrees; the horizontal one follows from the screen's shape.
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value;
    }

    /// What shows where nothing is in view.
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// Null when there is none.
    public static Camera? Main => MainIn(World.Require());

    internal static Camera? MainIn(World world)
    {
        foreach (var camera in world.FindAll<Camera>())
            if (camera.Enabled && (camera._isMain || camera.CompareTag(MainCameraTag))) return camera;
        return null;
    }
}
