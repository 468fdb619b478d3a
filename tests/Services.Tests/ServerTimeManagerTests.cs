/*
 * Checks how the server time module turns a clock into whole Unix seconds. A manual clock replaces
 * the real one, so each test decides how much time passes between frames or reads. Now is tested
 * both ways it can change, by frames and by being read, with _heard collecting the notifications.
 */
using Engine;
using Ulvenca.ServerTime;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ServerTimeManagerTests : IDisposable
{
    // 12:00:00.4 UTC
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, 400, TimeSpan.Zero);
    /// <summary>
    /// The 0.4 seconds are dropped here, so the clock starts partway into this second.
    /// </summary>
    private static readonly long NoonSeconds = Noon.ToUnixTimeSeconds();

    private readonly CoreModulesRig _world = new();
    private readonly ManualClock _clock = new(Noon);
    private readonly ServerTimeManager _time;
    private readonly List<long> _heard = new();

    public ServerTimeManagerTests()
    {
        _time = new Node("ServerTimeManager").AddComponent<ServerTimeManager>();
        _time.Clock = _clock;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Frames_publish_the_time_exactly_when_the_whole_second_changes()
    {
        _time.Now.OnValueChanged += _heard.Add;
        _world.Steps(2);
        // Frames before Start leave the value at 0.
        Assert.Equal(0, _time.Now.Value);

        _world.Start(_time);
        _world.Steps(3);
        // From 0.4 the clock goes to 0.9, still the same second, so nothing is published. Then 1.1
        // publishes +1, 6.1 publishes +6 once without the seconds between, and going back to 3.1
        // publishes +3.
        _clock.Advance(0.5);
        _world.Steps(3);
        _clock.Advance(0.2);
        _world.Steps(1);
        _clock.Advance(5);
        _world.Steps(1);
        _clock.Advance(-3);
        _world.Steps(1);

        Assert.Equal([NoonSeconds, NoonSeconds + 1, NoonSeconds + 6, NoonSeconds + 3], _heard);
    }

    [Fact]
    public void Reading_Now_brings_it_up_to_date_and_notifies_at_most_once_per_second()
    {
        _world.Start(_time);
        _time.Now.OnValueChanged += _heard.Add;
        _heard.Clear();

        _clock.Advance(1);
        // No frame is stepped: the read itself moves the value to +1 and notifies. The next read,
        // at 1.7, falls in the same second and stays silent.
        var first = _time.Now.Value;
        _clock.Advance(0.3);
        var second = _time.Now.Value;

        Assert.Equal((NoonSeconds + 1, NoonSeconds + 1), (first, second));
        Assert.Equal([NoonSeconds + 1], _heard);
    }

    /// <summary>
    /// Counted from the whole second: at 12:00:00.4 a moment 10 seconds after 12:00:00 gives 10,
    /// not 9.6. A moment 5 seconds past gives 0.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Seconds_left_count_from_the_current_second_and_are_never_negative(long offset, long expected)
    {
        _world.Start(_time);

        Assert.Equal(expected, _time.GetSecondsLeft(NoonSeconds + offset));
    }

    [Fact]
    public void The_promise_forms_are_resolved_at_once_with_the_device_time()
    {
        long unix = 0;
        DateTime local = default;

        _time.GetUnixNow().Done(value => unix = value);
        _time.GetNow().Done(value => local = value);

        Assert.Equal(NoonSeconds, unix);
        // DateTime equality ignores the kind, so the kind is compared on its own.
        Assert.Equal((Noon.DateTime, DateTimeKind.Local), (local, local.Kind));
    }
}
