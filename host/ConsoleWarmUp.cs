namespace Host;

/// The runtime takes milliseconds to set up the console's streams, and the thread pool when it is
/// first asked for a thread; a thread of their own sets both up as the run starts, beside the
/// folder and the world, so the first line and the first save find them ready. Nothing is written.
internal static class ConsoleWarmUp
{
    public static void Start() => new Thread(() =>
    {
        _ = Console.Out;
        _ = Console.Error;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
    }) { IsBackground = true, Name = "Console warm-up" }.Start();
}
