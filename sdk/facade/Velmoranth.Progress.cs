using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;

namespace VelmoranthSDK;

public static partial class Velmoranth
{
    public static IPromise IncrementQuest(string id, int amount) => WithProgress(progress => progress.IncrementQuest(id, amount));

    public static IPromise IncrementAchievement(string id, int amount) => WithProgress(progress => progress.IncrementAchievement(id, amount));

    public static IPromise ClaimQuestReward(string id) => WithProgress(progress => progress.ClaimQuestReward(id));

    public static IPromise ClaimAchievementReward(string id) => WithProgress(progress => progress.ClaimAchievementReward(id));

    public static (int current, int target) GetQuestProgress(string id)
    {
        var progress = Main.Progress;
        return EngineObject.IsPresent(progress) ? progress!.GetQuestProgress(id) : (-1, -1);
    }

    public static (int current, int target, int step) GetAchievementProgress(string id)
    {
        var progress = Main.Progress;
        return EngineObject.IsPresent(progress) ? progress!.GetAchievementProgress(id) : (-1, -1, -1);
    }

    public static TimeSpan GetQuestCooldown(string id)
    {
        var progress = Main.Progress;
        return EngineObject.IsPresent(progress) ? progress!.GetQuestCooldown(id) : TimeSpan.Zero;
    }

    /// The quests and achievements window of the progress tracker.
    public static void OpenInterface()
    {
        var windows = Main.WindowsManager;
        var progress = Main.Progress;
        if (!EngineObject.IsPresent(windows) || !EngineObject.IsPresent(progress)) return;
        windows!.Show<ProgressTrackerWindow, IProgressTracker>(progress!);
    }

    private static IPromise WithProgress(Func<IProgressTracker, IPromise> operation)
    {
        if (!App.Initialized) return Promise.Rejected(new InvalidOperationException(NOT_INITIALIZED_ERROR));
        var progress = Main.Progress;
        return EngineObject.IsPresent(progress)
            ? operation(progress!)
            : Promise.Rejected(new InvalidOperationException("Velmoranth: there is no progress tracker in this build."));
    }
}
