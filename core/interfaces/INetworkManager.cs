using Engine;

namespace Ulvenca.Core;

/// GET requests answered by promises.
[ModuleGroup(ModuleGroups.Core)]
public interface INetworkManager : IModule
{
    IPromise<string> Get(string url, int timeoutSeconds);

    IPromise<Texture2D> DownloadImage(string url);

    /// progressBytes hears the downloaded byte count while it grows; the promise reports the fraction.
    IPromise<byte[]> DownloadRaw(string url, Action<long>? progressBytes);
}
