using Engine;
using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// What the end-to-end rigs share: the SDK started as the game starts it, and promises settled by
/// frames. Each rig says how its frames go until a condition holds.
internal abstract class SdkRig
{
    protected abstract void FramesUntil(Func<bool> condition);

    /// Velmoranth.Init, then frames until the callback came; the consent a fresh device is asked
    /// for is given with one click on the consent window's accept button.
    public void Init()
    {
        Exception? failure = null;
        var done = false;
        Velmoranth.Init(() => done = true, e => failure = e);
        FramesUntil(() => done || failure != null || Node.Find("AcceptButton") != null);
        var accept = Node.Find("AcceptButton");
        if (accept != null) Assert.True(EventSystem.Click(accept));
        FramesUntil(() => done || failure != null);
        Assert.Null(failure);
    }

    public T Settle<T>(IPromise<T> promise)
    {
        var value = default(T);
        Exception? error = null;
        var settled = false;
        promise.Done(v => (value, settled) = (v, true)).Catch(e => (error, settled) = (e, true));
        FramesUntil(() => settled);
        if (error != null) throw new InvalidOperationException("Rejected: " + error.Message, error);
        return value!;
    }

    /// The rejection's message, or null when the promise resolved.
    public string? Rejection(IPromise promise)
    {
        string? message = null;
        var settled = false;
        promise.Done(() => settled = true).Catch(e => (message, settled) = (e.Message, true));
        FramesUntil(() => settled);
        return message;
    }
}
