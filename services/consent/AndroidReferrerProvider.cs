/*
 * Turns the install-referrer plugin's event into a promise. Each GetReferrer call subscribes its
 * own handler, starts the collection and settles its promise from the first report that arrives.
 */
using Platform.Referrer;
using Ulvenca.Core;

namespace Ulvenca.AndroidReferrerProvider;

/// The referrer the application was installed with, from the install-referrer service. Its lines
/// are always written.
public sealed class AndroidReferrerProvider : Module, IInstallReferrerProvider
{
    private const string EmptyReferrer = "Empty referrer";

    public IPromise<(string referrer, DateTime referrerClickTime, DateTime installTime)> GetReferrer()
    {
        var promise = Promise<(string referrer, DateTime referrerClickTime, DateTime installTime)>.Create();
        var plugin = InstallReferrerPlugin.Shared;
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<InstallReferrerInfo>? handler = null;
        handler = info =>
        {
            // One report per call: a later report is another call's.
            plugin.InformationCollected -= handler;
            Engine.Log.Info("AndroidReferrerProvider referrer: " + info.Referrer);
            // An empty referrer fails even without an error, and then rejects with EmptyReferrer;
            // otherwise the plugin's own error text is used.
            if (!string.IsNullOrEmpty(info.Error) || string.IsNullOrEmpty(info.Referrer))
            {
                Engine.Log.Error(string.Format("Deferred Deep Link Error!\n{0}\nIs Exception: {1}", info.Error, info.IsException));
                promise.Reject(new Exception(string.IsNullOrEmpty(info.Error) ? EmptyReferrer : info.Error));
                return;
            }
            promise.Resolve((info.Referrer, info.ReferrerClickTime, info.InstallTime));
        };
        // Subscribed before the fetch starts, so a report raised during that call is not missed.
        plugin.InformationCollected += handler;
        plugin.FetchInformation();
        return promise;
    }
}
