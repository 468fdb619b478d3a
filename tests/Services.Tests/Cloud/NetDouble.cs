using Engine;
using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// Images download at once as a 1x1 texture; nothing else is asked of the HTTP module here.
internal sealed class NetDouble : Module, INetworkManager
{
    public List<string> Images { get; } = [];

    public IPromise<string> Get(string url, int timeoutSeconds) => Promise<string>.Rejected(new NotSupportedException());

    public IPromise<Texture2D> DownloadImage(string url)
    {
        Images.Add(url);
        return Promise<Texture2D>.Resolved(new Texture2D(1, 1));
    }

    public IPromise<byte[]> DownloadRaw(string url, Action<long>? progressBytes) => Promise<byte[]>.Rejected(new NotSupportedException());
}
