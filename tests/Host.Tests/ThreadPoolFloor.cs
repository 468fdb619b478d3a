using System.Runtime.CompilerServices;

namespace Host.Tests;

/// The tests here wait for processes of their own (the main job, backend-servers) on pool threads,
/// many classes at once. A pool that has to grow a thread at a time keeps queued work waiting
/// meanwhile, and a test that waits for the pool to be quiet (the counting transport's) then
/// waits in vain; so the pool starts with room for all of them.
internal static class ThreadPoolFloor
{
    private const int Threads = 64;

    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, Threads), Math.Max(ports, Threads));
    }
}
