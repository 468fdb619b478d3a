using System.Collections;
using Engine;

/// Releases its children's stones one after another, waitTime apart, once armed.
public sealed class stoneobs : Behaviour
{
    public int childNo;
    public bool strt;
    public float waitTime = 0.2f;

    // Arming again while a release waits must not start a second one: the two would release
    // stones faster than waitTime apart, and the later would reach past the last child.
    private Routine? _release;

    public void TurnOnBool() => strt = true;

    protected override void OnFrame()
    {
        if (!strt || childNo >= Transform.ChildCount) return;
        if (_release == null || _release.IsDone) _release = StartRoutine(ReleaseNext());
    }

    private IEnumerator ReleaseNext()
    {
        strt = false;
        yield return new WaitSeconds(waitTime);
        var stone = Transform.GetChild(childNo).GetComponent<DropStones>();
        if (stone != null) stone.Enabled = true;
        strt = true;
        childNo++;
        Log.Info("Hello");
    }
}
