namespace Host;

/// A folder of the data folder the run cannot keep its state in; the message says which and why.
internal sealed class UnusableFolderException(string message, Exception inner) : Exception(message, inner);
