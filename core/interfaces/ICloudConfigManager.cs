namespace Ulvenca.Core;

/// Configuration records that the backend's title data overwrites, keyed by the class's simple name.
/// Neither form rejects: a failure resolves with what is at hand.
public interface ICloudConfigManager : IModule
{
    /// Null when nothing was stored and the backend could not be read.
    IPromise<T?> LoadConfig<T>();

    IPromise LoadConfig<T>(T configToOverride) where T : class;
}
