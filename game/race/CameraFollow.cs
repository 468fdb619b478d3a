/*
 * Picks one of three views each late frame from the race manager's state: the win orbit while
 * rotate is set, the race view while qualifying places remain, otherwise the closing shot. In the
 * race view the camera trails Player until move is set, then glides to nextCamera, activates it
 * and switches itself off.
 */
using Engine;

/// A camera of the level: follows the player, travels to the next section camera and hands over,
/// and plays the closing shots (the win orbit, or the slow approach around a player who lost).
public sealed class CameraFollow : Behaviour
{
    public Transform? Player;
    public Transform? nextCamera;
    public Transform? cameraRotate;
    public Transform? lastPos;
    public float Smooth = 0.5f;
    public bool move;
    public float cameraMoveSpeed = 0.1f;
    public float timer;
    public bool mainCamera;

    /// <summary>
    /// Taken from the camera's starting placement, so moving it in the scene changes the follow
    /// framing.
    /// </summary>
    private Vector3 _cameraoffset;

    internal Vector3 CameraOffset => _cameraoffset;

    protected override void OnStart() => _cameraoffset = Transform.Position - Player!.Position;

    /// Called by the level when the view must pass to the next section camera.
    public void MoveCamera()
    {
        move = true;
        // RaceView lifts this freeze once the camera is within 0.6 of the next one. The countdown
        // sets move directly, without freezing.
        gamemanager.Instance!.dontmove = true;
    }

    protected override void OnLateFrame()
    {
        var manager = gamemanager.Instance!;
        if (manager.rotate) WinOrbit();
        else if (manager.winPos < manager.playerList.Count - 1) RaceView(manager);
        else ClosingShot();
    }

    private void WinOrbit()
    {
        var t = Transform;
        var dt = Time.DeltaTime;
        var target = Player!.Position;
        // The timer covers the first three seconds, at speed 10 up to 1.8 s and 9 after. Later
        // frames ease into lastPos instead.
        if (timer < 3f)
        {
            var step = timer < 1.8f ? 10f : 9f;
            t.Position = Vector3.MoveTowards(t.Position, cameraRotate!.Position, step * dt);
            t.LookAt(target);
            timer += dt;
            return;
        }
        var end = lastPos!;
        t.Position = Vector3.Slerp(t.Position, end.Position, 2f * cameraMoveSpeed);
        t.Rotation = Quaternion.Slerp(t.Rotation, end.Rotation, 2f * cameraMoveSpeed);
        if (Vector3.Distance(t.Position, end.Position) < 3f) canvasmanager.Instance!.winPanel.SetActive(true);
    }

    private void RaceView(gamemanager manager)
    {
        var t = Transform;
        if (!move)
        {
            t.Position = Vector3.Slerp(t.Position, Player!.Position + _cameraoffset, Smooth);
            return;
        }
        var next = nextCamera!;
        t.Position = Vector3.Slerp(t.Position, next.Position, cameraMoveSpeed);
        t.Rotation = Quaternion.Slerp(t.Rotation, next.Rotation, cameraMoveSpeed);
        var distance = Vector3.Distance(t.Position, next.Position);
        if (distance < 0.1f)
        {
            next.Node.SetActive(true);
            Node.SetActive(false);
            Log.Info("changecamera!!");
            // Only a camera marked mainCamera starts the race; the others just hand over.
            if (!mainCamera) return;
            manager.gameStart = true;
            canvasmanager.Instance!.uIPanel.SetActive(true);
        }
        else if (distance < 0.6f)
        {
            manager.dontmove = false;
        }
    }

    private void ClosingShot()
    {
        var t = Transform;
        var pivot = Player!.Position;
        if (Vector3.Distance(t.Position, pivot) <= 10f) return;
        var dt = Time.DeltaTime;
        t.Position = Vector3.MoveTowards(t.Position, pivot, 2.5f * dt);
        var turn = Quaternion.AngleAxis(-45f * dt, Vector3.up);
        // Turns the arm from player to camera by 45 degrees a second about the vertical, which
        // keeps the distance just reached.
        t.Position = pivot + turn * (t.Position - pivot);
        t.Rotation = turn * t.Rotation;
        t.LookAt(pivot);
    }
}
