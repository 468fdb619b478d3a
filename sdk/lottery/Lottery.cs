using Engine;
using Ulvenca.Core;
using VelmoranthSDK.Lottery.Configs;

namespace VelmoranthSDK.Lottery;

/// Starts the three games of chance after the SDK and hands out their handlers.
public static class Lottery
{
    public static readonly InvalidOperationException NotInitializedException =
        new("Lottery is not initialized. Call Lottery.Init().Done(() => {}) first!");

    private static ICloudConfigManager? _cloudConfig;
    private static ICloudScriptManager? _scripts;
    private static IWalletManager? _wallet;
    private static InstantLotteryHandler? _instantLotteries;
    private static DailyLotteryHandler? _daily;
    private static SlotMachineHandler? _slotMachine;
    private static Promise? _initPromise;

    public static LotteryConfig? Config { get; private set; }

    public static bool Initialized { get; private set; }

    public static InstantLotteryHandler Instant => Initialized ? _instantLotteries! : throw NotInitializedException;

    public static DailyLotteryHandler Daily => Initialized ? _daily! : throw NotInitializedException;

    public static SlotMachineHandler SlotMachine => Initialized ? _slotMachine! : throw NotInitializedException;

    /// Concurrent callers share one start; after a failed start the next call loads again.
    public static IPromise Init()
    {
        if (_initPromise == null)
        {
            var start = Promise.Create();
            _initPromise = start;
            Velmoranth.Init(() =>
            {
                var app = App<VelmoranthApp>.Main;
                _cloudConfig = app.CloudConfig;
                _scripts = app.Script;
                _wallet = app.Wallet;
                Config = new LotteryConfig();
                Load(start);
            });
        }
        else if (_initPromise.CurrentState == PromiseState.Rejected)
        {
            var retry = Promise.Create();
            _initPromise = retry;
            Load(retry);
        }
        return _initPromise;
    }

    private static void Load(Promise start)
    {
        var config = Config!;
        if (!EngineObject.IsPresent(_cloudConfig))
        {
            CreateHandlers(start, config);
            return;
        }
        _cloudConfig!.LoadConfig(config).Always(() => CreateHandlers(start, config));
    }

    private static void CreateHandlers(Promise start, LotteryConfig config)
    {
        if (!EngineObject.IsPresent(_scripts))
        {
            start.Reject(new InvalidOperationException("Lottery: there is no cloud-function module."));
            return;
        }
        var instant = new InstantLotteryHandler(_scripts!, _wallet, config);
        var daily = new DailyLotteryHandler(_scripts!, _wallet, config);
        _instantLotteries = instant;
        _daily = daily;
        _slotMachine = new SlotMachineHandler(_scripts!, _wallet, config);
        instant.FetchLotteries().Done(_ => daily.FetchLotteryData().Then(
            () =>
            {
                Initialized = true;
                start.Resolve();
            },
            e => start.Reject(e)));
    }

    /// Back to the state of a fresh process; for tests.
    internal static void Reset()
    {
        Config = null;
        Initialized = false;
        _cloudConfig = null;
        _scripts = null;
        _wallet = null;
        _instantLotteries = null;
        _daily = null;
        _slotMachine = null;
        _initPromise = null;
        InstantLotteryHandler.ResetEvents();
    }
}
