using System.Collections;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.CoroutineManager;

/// Runs routines on its own engine object for objects that have none.
[DefaultModule]
[DisallowCustomModuleBehaviours]
public sealed class CoroutineManager : BehaviourModule, ICoroutineManager
{
    public Routine Begin(IEnumerator routine) => StartRoutine(routine);

    public void Begin(IEnumerator routine, ref Routine? current) => current = StartRoutine(routine);

    public void Stop(ref Routine? current)
    {
        if (current == null) return;
        StopRoutine(current);
        current = null;
    }
}
