namespace Engine;

/// Pictures' pixel buffers, pinned so the drawing library can draw straight into them, and kept
/// for the next picture of the same size: a run's pictures then allocate a few buffers, not one
/// each. What is kept stays within a bound, whatever the screens' sizes.
internal static class PixelBuffers
{
    /// 64 MB: eight pictures of 1080 x 1920.
    private const long KeptPixels = 16L * 1024 * 1024;
    private static readonly Lock Gate = new();
    private static readonly List<uint[]> Free = new();
    private static long _kept;

    /// A buffer of exactly the length; what it holds is left over.
    public static uint[] Rent(int length)
    {
        lock (Gate)
        {
            for (var i = Free.Count - 1; i >= 0; i--)
            {
                var buffer = Free[i];
                if (buffer.Length != length) continue;
                Free.RemoveAt(i);
                _kept -= buffer.Length;
                return buffer;
            }
        }
        return GC.AllocateUninitializedArray<uint>(length, pinned: true);
    }

    public static void Return(uint[] buffer)
    {
        lock (Gate)
        {
            // The oldest go first to make room; a buffer larger than the bound is not kept.
            while (Free.Count > 0 && _kept + buffer.Length > KeptPixels)
            {
                _kept -= Free[0].Length;
                Free.RemoveAt(0);
            }
            if (_kept + buffer.Length > KeptPixels) return;
            Free.Add(buffer);
            _kept += buffer.Length;
        }
    }
}
