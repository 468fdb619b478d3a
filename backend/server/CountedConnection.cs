/*
 * Carries one turn of the descriptors semaphore, which GatedListenerFactory's listener takes
 * before it accepts a socket and hands over by wrapping the accepted connection here. Calls pass
 * through to the inner connection; only disposal adds a step, returning the turn so that a waiting
 * accept can go on.
 */
using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Backend.Server;

/// An accepted connection that gives its descriptor's turn back to the gate once it is disposed,
/// that is once its socket is closed. Everything else is the transport's own.
internal sealed class CountedConnection(ConnectionContext inner, SemaphoreSlim descriptors) : ConnectionContext
{
    private int _disposed;

    public override IDuplexPipe Transport
    {
        get => inner.Transport;
        set => inner.Transport = value;
    }

    public override string ConnectionId
    {
        get => inner.ConnectionId;
        set => inner.ConnectionId = value;
    }

    public override IFeatureCollection Features => inner.Features;

    public override IDictionary<object, object?> Items
    {
        get => inner.Items;
        set => inner.Items = value;
    }

    public override CancellationToken ConnectionClosed
    {
        get => inner.ConnectionClosed;
        set => inner.ConnectionClosed = value;
    }

    public override EndPoint? LocalEndPoint
    {
        get => inner.LocalEndPoint;
        set => inner.LocalEndPoint = value;
    }

    public override EndPoint? RemoteEndPoint
    {
        get => inner.RemoteEndPoint;
        set => inner.RemoteEndPoint = value;
    }

    /// <summary>
    /// Aborting returns no turn: a connection evicted by ConnectionRoom still counts against the
    /// descriptors until it is disposed.
    /// </summary>
    public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

    public override void Abort() => inner.Abort();

    public override async ValueTask DisposeAsync()
    {
        try
        {
            await inner.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            // In the finally, so a failing inner disposal still returns the turn. The exchange
            // lets only the first disposal release: the semaphore has no maximum, so a second
            // release would silently admit one socket too many.
            if (Interlocked.Exchange(ref _disposed, 1) == 0) descriptors.Release();
        }
    }
}
