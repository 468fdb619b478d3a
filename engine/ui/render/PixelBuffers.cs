namespace Engine;

/// Pictures' pixel buffers, pinned so the drawing library can draw straight into them, and kept
/// for the next picture of the same size: a run's pictures then allocate a few buffers, not one each.
internal static class PixelBuffers
{
    private const int Kept = 8;
    private static readonly Lock Gate = new();
    private static readonly List<uint[]> Free = new();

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
                return buffer;
            }
        }
        return GC.AllocateUninitializedArray<uint>(length, pinned: true);
    }

    public static void Return(uint[] buffer)
    {
        lock (Gate)
        {
            if (Free.Count == Kept) Free.RemoveAt(0);
            Free.Add(buffer);
        }
    }
}
