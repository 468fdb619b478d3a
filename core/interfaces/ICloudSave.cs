namespace Ulvenca.Core;

/// A game's save record that the cloud-account screen can show.
public interface ICloudSave
{
    /// Pairs of a value's localization key and its text.
    IEnumerable<(string, string)> GetValuesDescription();

    long SaveTimestamp { get; }
}
