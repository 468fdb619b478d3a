using Engine;

namespace Platform;

/// A plugin's hold on its receiver object in the current world; a new world (or a destroyed
/// object) gets a new receiver on the next use.
internal sealed class PluginThread(string name, Action? everyFrame = null)
{
    private readonly Lock _lock = new();
    private PluginReceiver? _receiver;
    private World? _world;

    /// Runs the action on the main thread at the next frame.
    public void Post(Action action) => Ensure().Post(action);

    public PluginReceiver Ensure()
    {
        lock (_lock)
        {
            if (!_receiver || _world != World.Current)
            {
                _receiver = PluginReceiver.Create(name, everyFrame);
                _world = World.Current;
            }
            return _receiver!;
        }
    }
}
