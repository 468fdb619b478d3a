namespace Ulvenca.Playfab;

/// The user data holds no entry under the key: the one read failure after which nothing in the
/// cloud can be lost by writing there.
internal sealed class MissingCloudDataException(string key) : Exception("Cannot get data with key " + key);
