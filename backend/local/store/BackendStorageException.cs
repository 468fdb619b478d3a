namespace Backend.Local;

/// The backend's data folder or database cannot be used as it stands; the message says which
/// folder or file and why, in one line, for the operator to mend.
public sealed class BackendStorageException(string message, Exception? cause = null) : IOException(message, cause);
