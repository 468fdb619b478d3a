namespace Engine;

/// A view of the scene (nothing is rendered). The main camera is the first enabled camera,
/// active in the hierarchy, that is tagged "MainCamera" or marked as main.
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] private bool _isMain;

    internal Camera()
    {
    }

    public bool IsMain
    {
        get => _isMain;
        set => _isMain = value;
    }

    /// Null when there is none.
    public static Camera? Main
    {
        get
        {
            foreach (var camera in EngineObject.FindAll<Camera>())
                if (camera.Enabled && (camera._isMain || camera.CompareTag(MainCameraTag))) return camera;
            return null;
        }
    }
}
