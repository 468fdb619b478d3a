namespace Engine.Tests;

/// Every test that makes a World: the current world is process-wide, so they never run in parallel.
[CollectionDefinition("EngineWorld", DisableParallelization = true)]
public sealed class EngineWorldCollection;
