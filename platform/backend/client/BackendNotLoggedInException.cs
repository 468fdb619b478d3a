namespace Platform.Backend.Client;

/// Raised at once, before anything is sent, by a call that needs a login when there is none.
public sealed class BackendNotLoggedInException(string call)
    : InvalidOperationException($"Must be logged in to call {call}");
