using System.Diagnostics.CodeAnalysis;
namespace Platform.Referrer;

/// Stand-in for the install-referrer plugin: each fetch reports the options' current report,
/// on the main thread at the next frame.
public sealed class InstallReferrerPlugin
{
    private static readonly Lock SharedGate = new();
    private static InstallReferrerPlugin? _shared;

    private readonly PluginThread _thread = new("InstallReferrerPlugin");
    private int _fetchCount;

    public InstallReferrerPlugin(InstallReferrerOptions? options = null) => Options = options ?? new InstallReferrerOptions();

    /// The plugin the application talks to; the host may replace it before the application boots.
    /// Setting null drops it; the next use makes one with the default options.
    [AllowNull]
    public static InstallReferrerPlugin Shared
    {
        get
        {
            lock (SharedGate) return _shared ??= new InstallReferrerPlugin();
        }
        set
        {
            lock (SharedGate) _shared = value;
        }
    }

    /// Read when a fetch is answered.
    public InstallReferrerOptions Options { get; }

    public int FetchCount => Volatile.Read(ref _fetchCount);

    public event Action<InstallReferrerInfo>? InformationCollected;

    public void FetchInformation()
    {
        Interlocked.Increment(ref _fetchCount);
        _thread.Post(() =>
        {
            var options = Options;
            var info = new InstallReferrerInfo(options.Referrer ?? "", options.InstallTime, options.ReferrerClickTime, options.IsException, options.Error);
            InformationCollected?.Invoke(info);
        });
    }
}
