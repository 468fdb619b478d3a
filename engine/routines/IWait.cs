namespace Engine;

/// Something a routine can wait on: polled once per frame, from the frame after the wait began.
public interface IWait
{
    bool KeepWaiting { get; }
}
