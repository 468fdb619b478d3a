namespace Engine;

internal enum LayoutQueueState
{
    Idle,
    Pending,
    /// Taken into the current round, not laid out yet.
    Working,
}
