/*
 * Tells RoutineScheduler which condition must hold before a parked routine advances.
 */
namespace Engine;

internal enum RoutineWait
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Poll,
    EndOfFrame,
    Child,
}
