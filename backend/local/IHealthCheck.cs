namespace Backend.Local;

/// A backend that can say whether it is well, for an operator's probe.
internal interface IHealthCheck
{
    /// Null while the backend's store takes writes; else why it cannot, in a few words that name
    /// no file and no fault.
    string? Problem();
}
