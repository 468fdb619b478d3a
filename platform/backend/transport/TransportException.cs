namespace Platform.Backend.Transport;

/// The backend could not be reached or the connection broke before an answer arrived.
public sealed class TransportException(string message, Exception? inner = null) : Exception(message, inner);
