using Wire;

namespace Backend.Local;

/// A backend that checks a call's name and ticket before its body is read, so that the HTTP server
/// reads no body for a call it would refuse: nobody without a live ticket makes it hold one.
internal interface ICallScreen
{
    /// The answer refusing the call; or null, and the pass under which its body is then handled.
    TransportResponse? Screen(string call, string? sessionTicket, out CallPass pass);

    /// A call that passed its screen, with its body; its ticket is not looked up again.
    TransportResponse Handle(CallPass pass, ReadOnlyMemory<byte> body);
}
