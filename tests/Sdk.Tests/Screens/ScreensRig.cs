using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;
using EngineResources = Ulvenca.ResourcesManager.ResourcesManager;

namespace Sdk.Tests.Screens;

/// The windows manager with the standard and progress window templates, in an application of
/// English texts, a server clock standing at Now and a tracker double (or none). The core modules
/// are up; ModulesInitialized is for the test to reach.
internal sealed class ScreensRig : WindowsManagerRig
{
    public const long Now = 1_000_000;

    public ScreensRig(bool withTracker = true) : base(ProgressScreenTemplates.Register, collect: true)
    {
        StartManager(withTracker ? [Texts, Clock, Manager, new EngineResources(), Tracker] : [Texts, Clock, Manager, new EngineResources()]);
        World.Step(Frame);
    }

    public TextsDouble Texts { get; } = new();

    public ClockDouble Clock { get; } = new(Now);

    public TrackerDouble Tracker { get; } = new();

    public ProgressTrackerWindow Window => Manager.GetWindow<ProgressTrackerWindow>()!;

    public List<QuestView> QuestRows => Window.questsSet!.GetActiveElements<QuestView>().Select(row => row!).ToList();

    public List<AchievementView> AchievementRows => Window.achievementsSet!.GetActiveElements<AchievementView>().Select(row => row!).ToList();

    public static QuestConfig Quest(string id = "runs", int target = 10, bool repeatable = false) =>
        new() { id = id, titleKey = id + "_title", descriptionKey = id + "_desc", targetAmount = target, reward = 25, repeatable = repeatable };

    /// Steps of 10, 20, ... to reach; currentStep and its progress as given.
    public static (AchievementConfig, AchievementData) Achievement(int steps, int currentStep, int progress, bool claimed = false)
    {
        var config = new AchievementConfig
        {
            id = "levels",
            titleKey = "levels_title",
            steps = Enumerable.Range(1, steps).Select(i => new AchievementConfig.StepConfig { reward = 5 * i, targetAmount = 10 * i }).ToList(),
        };
        var data = new AchievementData
        {
            id = "levels",
            currentStep = currentStep,
            steps = Enumerable.Range(0, currentStep + 1)
                .Select(i => new AchievementData.Step { progress = i < currentStep ? 10 * (i + 1) : progress, rewardClaimed = i < currentStep || claimed })
                .ToList(),
        };
        return (config, data);
    }

    /// The window shown with the tracker, once its animation is over.
    public ProgressTrackerWindow Open()
    {
        Manager.Show<ProgressTrackerWindow, IProgressTracker>(Tracker);
        Settle();
        return Window;
    }

    /// The names of the row's status objects that are shown, in the template's order.
    public static string Shown(Element row) =>
        string.Join(",", new[] { "Progress", "ClaimButton", "Claimed", "CooldownText" }.Where(name => row.Transform.Find(name) is { } part && part.Node.ActiveSelf));
}
