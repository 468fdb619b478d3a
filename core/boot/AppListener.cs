using Engine;

namespace Ulvenca.Core;

/// A component that hears once that the application is ready.
public abstract class AppListener : Behaviour
{
    protected virtual void OnAppInitialized()
    {
    }

    protected override void OnStart() => App.WaitForState(AppState.ModulesInitialized, OnAppInitialized);
}
