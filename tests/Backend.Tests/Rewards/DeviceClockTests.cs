using static Backend.Tests.Rewards.ProgressRecords;

namespace Backend.Tests.Rewards;

/// The embedded backend's clock is the device's, which its owner sets back and forth. A daily quest
/// pays once per cooldown of the clock moving forward, however it is nudged: a clock up to a week
/// behind the latest time the backend has seen stands still there, one further behind is taken as
/// set right and told once. Each run is a backend of its own on one data folder.
public sealed class DeviceClockTests : IDisposable
{
    private const string Daily = "quest_multiply_reward";
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);
    private static readonly TimeSpan Minutes = TimeSpan.FromMinutes(5);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "device-clock-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTime _time = new();

    /// One run: the clock's offset from the right time, whether the player claims the daily quest
    /// in it, and whether that claim is paid.
    public sealed record Run(TimeSpan Offset, bool Claims, bool Paid);

    public static TheoryData<string, Run[]> Sequences => new()
    {
        { "back 1 day", [new(TimeSpan.Zero, true, true), new(-Day, true, false), new(Minutes, true, false), new(Day + Minutes, true, true)] },
        { "back 3 days", [new(TimeSpan.Zero, true, true), new(-3 * Day, true, false), new(Minutes, true, false), new(Day + Minutes, true, true)] },
        { "back first", [new(TimeSpan.Zero, false, false), new(-Day, true, true), new(Minutes, true, false), new(Day + Minutes, true, true)] },
        { "ahead, right, ahead", [new(Day, true, true), new(TimeSpan.Zero, true, false), new(Day + Minutes, true, false), new(2 * Day + Minutes, true, true)] },
        { "years ahead, then right", [new(TimeSpan.FromDays(3 * 365), true, true), new(TimeSpan.Zero, true, false), new(Minutes, true, false),
            new(Day + Minutes, true, true)] },
    };

    [Theory, MemberData(nameof(Sequences))]
    public async Task A_daily_quest_pays_once_per_cooldown_of_the_clock_moving_forward(string name, Run[] runs)
    {
        var right = _time.Now;
        var told = new List<string>();
        var paid = new List<bool>();
        foreach (var run in runs)
        {
            _time.Now = right + run.Offset;
            await using var rig = await Open();
            var before = rig.Balance;
            if (run.Claims) await Claim(rig);
            else await RewardsRig.Call(rig.Rig.Client, "UploadProgress", UploadClaimBody([], [Quest(Daily, 1)]));
            paid.Add(rig.Balance > before);
            told.AddRange(rig.Lines.Where(l => l.Contains("behind", StringComparison.Ordinal)));
        }

        Assert.True(runs.Select(r => r.Paid).SequenceEqual(paid), $"{name}: paid {string.Join(", ", paid)}");
        // Only a clock more than a week behind is a correction, told in the run that finds it.
        Assert.Equal(name.StartsWith("years", StringComparison.Ordinal) ? 1 : 0, told.Count);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public async Task A_clock_a_week_behind_stands_still_and_one_further_behind_is_taken_as_set_right(int millisecondsPastTheWeek, bool setRight)
    {
        var latest = _time.Now;
        await using (var first = await Open()) await Claim(first);

        _time.Now = latest - TimeSpan.FromDays(7) - TimeSpan.FromMilliseconds(millisecondsPastTheWeek);
        await using var rig = await Open();
        var quest = (await RewardsRig.Call(rig.Rig.Client, "GetProgress"))["quests"]!.AsArray().Single(q => (string?)q!["id"] == Daily)!;

        var now = setRight ? _time.Now : latest;
        Assert.Equal(now, rig.Backend.Time.GetUtcNow());
        // Set right, the unlock kept a week ahead of the clock comes back to one cooldown from it.
        Assert.Equal((setRight ? now : latest).ToUnixTimeSeconds() + 24 * 3600, (long)quest["unlockTimestamp"]!);
        Assert.Equal(setRight ? 1 : 0, rig.Lines.Count(l => l.Contains("behind", StringComparison.Ordinal)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private Task<RewardsRig> Open() => RewardsRig.Create(time: _time, configure: options =>
    {
        options.DataDirectory = _folder;
        options.DeviceClock = true;
    });

    /// The daily quest done for the round the backend is in, then claimed.
    private static async Task Claim(RewardsRig rig)
    {
        var quests = (await RewardsRig.Call(rig.Rig.Client, "GetProgress"))["quests"]!.AsArray();
        var round = (int?)quests.SingleOrDefault(q => (string?)q!["id"] == Daily)?["completedTimesAmount"] ?? 0;
        await RewardsRig.Call(rig.Rig.Client, "UploadProgress", UploadClaimBody([], [Quest(Daily, 3, completed: round)]));
        await RewardsRig.Call(rig.Rig.Client, "ClaimQuestReward", ClaimBody(Quest(Daily, 3, completed: round)));
    }
}
