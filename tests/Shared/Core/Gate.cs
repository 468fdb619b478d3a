using Ulvenca.Core;

namespace TestSupport;

public interface IGate : IModule;

/// Holds the application's start-up until a test opens it: its own start-up waits for Start when a
/// test sets it.
public sealed class Gate : Module, IGate
{
    public static Promise? Start { get; set; }

    protected override IPromise GetInitPromise() => Start ?? Promise.Resolved();
}
