using System.Collections;
using Engine;

namespace Ulvenca.Core;

/// Runs routines on the module's own engine object for objects that have none.
[ModuleGroup(ModuleGroups.Core)]
public interface ICoroutineManager : IModule
{
    Routine Begin(IEnumerator routine);

    /// Whatever current held is overwritten, not stopped.
    void Begin(IEnumerator routine, ref Routine? current);

    /// Stops the routine and clears the handle; a cleared handle does nothing.
    void Stop(ref Routine? current);
}
