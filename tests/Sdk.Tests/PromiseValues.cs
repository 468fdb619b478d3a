using Ulvenca.Core;

namespace Sdk.Tests;

internal static class PromiseValues
{
    /// The value of a promise that has already resolved.
    public static T Value<T>(this IPromise<T> promise)
    {
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        T value = default!;
        promise.Done(result => value = result);
        return value;
    }

    /// The message a promise that has already been rejected carries.
    public static string RejectionMessage(this IPromise promise)
    {
        Assert.Equal(PromiseState.Rejected, promise.CurrentState);
        var message = "";
        promise.Catch(e => message = e.Message);
        return message;
    }
}
