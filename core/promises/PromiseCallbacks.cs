namespace Ulvenca.Core;

internal static class PromiseCallbacks
{
    // The count is read on every step: progress callbacks may be appended while the list runs.
    public static void Run(List<Action> actions)
    {
        for (var i = 0; i < actions.Count; i++) actions[i]?.Invoke();
    }

    public static void Run<TArg>(List<Action<TArg>> actions, TArg arg)
    {
        for (var i = 0; i < actions.Count; i++) actions[i]?.Invoke(arg);
    }
}
