using System.Collections;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Network;

/// GET requests answered by promises. Completion arrives on the main thread, so the promises are
/// settled there directly.
[DefaultModule]
[DisallowCustomModuleBehaviours]
public sealed class NetworkManager : BehaviourModule, INetworkManager
{
    public const string EmptyResponse = "Empty response";

    public IPromise<string> Get(string url, int timeoutSeconds)
    {
        var promise = Promise<string>.Create();
        var request = WebRequest.Get(url, timeoutSeconds);
        request.Completed += done =>
        {
            if (done.Error != null) promise.Reject(new Exception(done.Error));
            else if (string.IsNullOrEmpty(done.Text)) promise.Reject(new Exception(EmptyResponse));
            else promise.Resolve(done.Text);
        };
        request.Send();
        return promise;
    }

    public IPromise<Texture2D> DownloadImage(string url)
    {
        var promise = Promise<Texture2D>.Create();
        var request = WebRequest.GetTexture(url);
        request.Completed += done =>
        {
            var texture = done.Texture;
            if (done.Error != null) promise.Reject(new Exception(done.Error));
            else if (!texture) promise.Reject(new Exception(EmptyResponse));
            else promise.Resolve(texture!);
        };
        request.Send();
        return promise;
    }

    public IPromise<byte[]> DownloadRaw(string url, Action<long>? progressBytes)
    {
        var promise = Promise<byte[]>.Create();
        var request = WebRequest.Get(url);
        request.Completed += done =>
        {
            var bytes = done.Bytes;
            if (done.Error != null) promise.Reject(new Exception(done.Error));
            else if (bytes == null) promise.Reject(new Exception(EmptyResponse));
            else promise.Resolve(bytes);
        };
        request.Send();
        StartRoutine(ReportProgress(request, progressBytes, promise));
        return promise;
    }

    private static IEnumerator ReportProgress(WebRequest request, Action<long>? progressBytes, Promise<byte[]> promise)
    {
        long lastBytes = 0;
        var lastProgress = 0f;
        while (!request.IsDone)
        {
            var bytes = request.DownloadedBytes;
            if (progressBytes != null && bytes != lastBytes)
            {
                lastBytes = bytes;
                progressBytes(bytes);
            }
            var progress = request.Progress;
            if (promise.CurrentState == PromiseState.Pending && progress != lastProgress)
            {
                lastProgress = progress;
                promise.ReportProgress(progress);
            }
            yield return null;
        }
    }
}
