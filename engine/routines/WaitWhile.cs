namespace Engine;

/// Resumes in the first frame in which the condition is false.
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => _condition();
}
