using Platform.Backend.Transport;

namespace Backend.Local;

/// A backend that can tell from a call's name and ticket alone that it refuses the call, so that
/// the HTTP server reads no body for it: nobody without a live ticket makes it hold one.
public interface ICallScreen
{
    /// The answer refusing the call, or null when its body is to be read and handled.
    TransportResponse? Refusal(string call, string? sessionTicket);
}
