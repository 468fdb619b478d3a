using Engine;

/// Where the view passes to the next section camera: the player's follower calls Pass when it
/// gets here. It hands over once, and only while its camera is the one in use, so a runner sent
/// back behind it cannot freeze the race on a camera that no longer runs.
internal sealed class CameraZone : Behaviour
{
    public CameraFollow? sectionCamera;
    public bool passed;

    public void Pass()
    {
        if (passed || !sectionCamera!.IsActiveAndEnabled) return;
        passed = true;
        sectionCamera.MoveCamera();
    }
}
