using System.Collections;

namespace Engine;

/// The handle of a started routine.
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null) { IsDone = true };

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsDone { get; internal set; }

    internal Behaviour? Owner { get; }

    internal IEnumerator? Body { get; set; }

    internal RoutineWait Kind { get; set; }

    /// Frame number (or end-of-frame pass number) in which the current wait began.
    internal long Stamp { get; set; }

    internal double Until { get; set; }

    internal IWait? Waitable { get; set; }

    internal Routine? Child { get; set; }

    internal List<Routine>? Waiters { get; set; }
}
