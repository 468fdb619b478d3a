using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

public interface IGate : IModule;

/// Holds the application's start-up until a test opens it.
public sealed class Gate : Module, IGate
{
    public static Promise? Start { get; set; }

    protected override IPromise GetInitPromise() => Start ?? Promise.Resolved();
}
