namespace Backend.Local;

/// How a connection opens its database file.
internal enum SqliteMode
{
    /// Read and written, made when missing.
    ReadWriteCreate,
    /// Read and written; a missing file is an error.
    ReadWrite,
    /// Read only; a missing file is an error.
    ReadOnly,
}
