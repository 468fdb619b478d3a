namespace Backend.Local;

/// A balance and its version, which rises with every change of it.
public readonly record struct StoredBalance(int Amount, long Version);
