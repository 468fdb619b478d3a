using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ulvenca.RateUsManager;

/// Asks the player to rate the application in the rating window until the player has rated once,
/// then thanks the player and remembers it in the record store.
[Configurable(typeof(RateUsConfig))]
public sealed partial class RateUsManager : Module, IRateUsManager
{
    private const string ThanksKey = "#thanks";

    private RateUsState _state = new();

    public RateUsManager()
    {
    }

    public RateUsManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public IPromise<bool> TryToRateUs()
    {
        var result = Promise<bool>.Create();
        if (_state.wasGameRated)
        {
            result.Resolve(false);
            return result;
        }
        var windows = App.WindowsManager;
        if (!EngineObject.IsPresent(windows))
        {
            Engine.Log.Error("Cannot show the rating window: IWindowsManager not found");
            result.Resolve(false);
            return result;
        }
        // The manager has already named the missing window in its log.
        if (windows!.Show<RateUsWindow>() is not RateUsWindow window)
        {
            result.Resolve(false);
            return result;
        }
        // Never removed: the manager keeps one window, so one rating answers every call still waiting.
        window.OnGameRated += () => OnGameRated(windows, result);
        return result;
    }

    protected override IPromise GetInitPromise()
    {
        var store = App.Serializator!;
        if (!store.Exists<RateUsState>()) store.Serialize(new RateUsState { wasGameRated = false }, true);
        _state = store.Deserialize<RateUsState>() ?? new RateUsState();
        return Promise.Resolved();
    }

    private void OnGameRated(IWindowsManager windows, Promise<bool> result)
    {
        windows.Show<PopUpWindow, string>(ThanksKey);
        _state.wasGameRated = true;
        App.Serializator!.Serialize(_state, true);
        result.Resolve(true);
    }
}
