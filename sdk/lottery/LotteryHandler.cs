using Ulvenca.Core;
using VelmoranthSDK.Lottery.Configs;

namespace VelmoranthSDK.Lottery;

/// What every lottery handler works with; the cloud calls always take the live revision.
public abstract class LotteryHandler
{
    protected readonly ICloudScriptManager scripts;
    protected readonly IWalletManager? wallet;
    protected readonly LotteryConfig config;

    protected LotteryHandler(ICloudScriptManager scripts, IWalletManager? wallet, LotteryConfig config)
    {
        this.scripts = scripts;
        this.wallet = wallet;
        this.config = config;
    }

    protected IPromise<(T result, CloudScriptResponseCode code)> Call<T>(string method, object? args, bool logStreamEvent) =>
        scripts.ExecuteCloudScript<T>(method, args, logStreamEvent, false);
}
