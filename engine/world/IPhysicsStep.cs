namespace Engine;

/// The physics world plugs in here: called once per fixed step, after the fixed-step callbacks.
internal interface IPhysicsStep
{
    void Step(float fixedDeltaTime);
}
