using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

/// The shared backend client, with frames that each first wait until every call made so far has
/// been answered and handed to the main thread, so an answer arrives in the frame after its call
/// whatever the threads do.
internal sealed class SettledFrames
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly World _world;

    public SettledFrames(CloudRig rig, IBackendTransport? inner = null)
    {
        _world = rig.World;
        Client = new BackendClient(inner ?? rig.Spy, new BackendClientSettings { RequestTimeout = TimeSpan.FromSeconds(2) });
        BackendConnection.Client = Client;
    }

    public BackendClient Client { get; }

    /// Every answer due is in before the frame starts.
    public void Step(float dt = 0.1f)
    {
        Assert.True(Client.WaitForAnswers(Limit), "A backend call was not answered within " + Limit);
        _world.Step(dt);
    }

    /// Frames until the condition holds; fails after the given number of frames.
    public void StepUntil(Func<bool> condition, int frames = 100, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step(dt);
        }
        Assert.True(condition(), $"Condition not met within {frames} frames.");
    }

    /// Frames of dt until the given game time has passed.
    public void StepFor(float seconds, float dt = 0.1f)
    {
        var end = Engine.Time.UnscaledTime + seconds;
        while (Engine.Time.UnscaledTime < end) Step(dt);
    }
}
