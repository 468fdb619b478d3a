namespace Ulvenca.Core;

public enum AppState
{
    Loading = 0,
    CoreModulesInitialized = 1,
    ModulesInitialized = 2,
}
