namespace Engine.Tests;

/// Tests that go through the process-wide web request pump or the shared message handler.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PumpCollection
{
    public const string Name = "Web request pump";
}
