namespace Game.Tests;

/// Tests that make engine worlds or touch the game's statics run here, one at a time, each
/// after an explicit reset.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
