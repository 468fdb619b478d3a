using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace Backend.Server;

/// The socket transport, accepting a connection only while the descriptors given to connections
/// are not all held: the rest wait in the listen queue, so the process never runs out of
/// descriptors for its own files because clients opened too many.
internal sealed class GatedListenerFactory(IConnectionListenerFactory sockets, SemaphoreSlim descriptors) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await sockets.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), descriptors);

    private sealed class Listener(IConnectionListener inner, SemaphoreSlim descriptors) : IConnectionListener
    {
        private static readonly TimeSpan OutOfDescriptorsPause = TimeSpan.FromMilliseconds(100);

        public EndPoint EndPoint => inner.EndPoint;

        // An accept that waits for a descriptor ends when the listener is unbound: the server's stop
        // waits for it before it closes the connections that hold them.
        private readonly CancellationTokenSource _unbound = new();

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                try
                {
                    using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
                    await descriptors.WaitAsync(either.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (_unbound.IsCancellationRequested)
                {
                    return null;
                }
                ConnectionContext? accepted;
                try
                {
                    accepted = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.TooManyOpenSockets)
                {
                    // Descriptors ran out elsewhere in the process: wait for some to close, not in a spin.
                    descriptors.Release();
                    await Task.Delay(OutOfDescriptorsPause, cancellationToken).ConfigureAwait(false);
                    continue;
                }
                catch
                {
                    descriptors.Release();
                    throw;
                }
                if (accepted != null) return new CountedConnection(accepted, descriptors);
                descriptors.Release();
                return null;
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _unbound.Cancel();
            return inner.UnbindAsync(cancellationToken);
        }

        public ValueTask DisposeAsync()
        {
            _unbound.Cancel();
            return inner.DisposeAsync();
        }
    }
}
