/*
 * Forwards gravity, ray casts and transform syncing to the physics of the world that World.Require
 * returns. The world is looked up on each use, so no state is held here.
 */
namespace Engine;

/// Static access to the current world's physics.
public static class Physics
{
    public static Vector3 Gravity
    {
        get => World.Require().Physics.Gravity;
        set => World.Require().Physics.Gravity = value;
    }

    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true) =>
        World.Require().Physics.RayCast(origin, direction, out hit, maxDistance, includeTriggers);

    /// <summary>
    /// For callers that only need to know whether something was hit; the hit details are discarded.
    /// </summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        World.Require().Physics.RayCast(origin, direction, out _, maxDistance, includeTriggers);

    public static void SyncTransforms() => World.Require().Physics.SyncTransforms();
}
