using System.Collections.Concurrent;
using Engine;

namespace Platform;

/// The object a plugin talks to the game through: what the plugin posts runs on the main thread
/// in this object's next frame, followed by the plugin's own per-frame work.
internal sealed class PluginReceiver : Behaviour
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private Action? _everyFrame;

    private PluginReceiver()
    {
    }

    public static PluginReceiver Create(string name, Action? everyFrame)
    {
        var node = new Node(name);
        var receiver = node.AddComponent<PluginReceiver>();
        receiver._everyFrame = everyFrame;
        KeepAcrossScenes(node);
        return receiver;
    }

    public void Post(Action action) => _posted.Enqueue(action);

    protected override void OnFrame()
    {
        while (_posted.TryDequeue(out var action)) Run(action);
        if (_everyFrame != null) Run(_everyFrame);
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
