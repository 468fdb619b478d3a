using Engine;
using Ulvenca.Playfab;

namespace TestSupport;

/// Frames as the host's fast run takes them: before each one, every call made so far on the
/// backend client the cloud modules share has been answered and its answer handed to the main
/// thread. An answer then arrives in the frame after its call whatever the threads do, so game
/// time never races the wall clock.
internal sealed class SettledFrames(World world, float frame = 0.1f)
{
    // Longer than any client's request timeout, so a hanging call ends as its timeout first.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(30);

    public float Frame => frame;

    /// Every answer due is in before the frame starts.
    public void Step(float? dt = null)
    {
        AwaitAnswers();
        world.Step(dt ?? frame);
    }

    /// Every call made so far has been answered, and so has reached the backend; no frame runs.
    public static void AwaitAnswers()
    {
        if (BackendConnection.Current is { } client)
            Assert.True(client.WaitForAnswers(AnswerLimit), "A backend call was not answered within " + AnswerLimit);
    }

    public void Steps(int count, float? dt = null)
    {
        for (var i = 0; i < count; i++) Step(dt);
    }

    public void StepUntil(Func<bool> condition, int frames = 200, float? dt = null) =>
        FrameLoop.StepUntil(condition, () => Step(dt), frames);

    /// Frames until the given game time has passed.
    public void StepFor(float seconds, float? dt = null)
    {
        var end = Engine.Time.UnscaledTime + seconds;
        while (Engine.Time.UnscaledTime < end) Step(dt);
    }

    /// Frames until one ends with no call under way: every answer due is handled, and so is
    /// every answer to the calls those answers made.
    public void Settle(float? dt = null, int frames = 100)
    {
        Step(dt);
        FrameLoop.StepUntil(() => BackendConnection.Current is not { CallsUnderWay: > 0 }, () => Step(dt), frames);
    }
}
