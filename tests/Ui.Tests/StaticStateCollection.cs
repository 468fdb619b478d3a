namespace Ui.Tests;

/// Tests that touch process-wide state (the engine's current world and log hub, the application
/// state, the vibrator) run here, one at a time, each after an explicit reset.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
