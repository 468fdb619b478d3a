using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker.UI;

/// A badge that is visible while some quest or achievement reward can be claimed.
public sealed class ProgressNotificator : Behaviour
{
    private IProgressTracker? _progressTracker;

    protected override void OnCreated()
    {
        Node.SetActive(false);
        App.WaitForState(AppState.ModulesInitialized, Attach);
    }

    protected override void OnDestroyed()
    {
        if (_progressTracker == null) return;
        _progressTracker.OnAchievementUpdated -= OnAchievementUpdated;
        _progressTracker.OnQuestUpdated -= OnQuestUpdated;
        _progressTracker = null;
    }

    private void Attach()
    {
        if (!this || _progressTracker != null) return;
        var tracker = ScreenModules.Tracker;
        if (tracker == null) return;
        _progressTracker = tracker;
        tracker.OnAchievementUpdated += OnAchievementUpdated;
        tracker.OnQuestUpdated += OnQuestUpdated;
        Refresh();
    }

    private void OnAchievementUpdated(AchievementData _) => Refresh();

    private void OnQuestUpdated(QuestData _) => Refresh();

    private void Refresh()
    {
        if (this && _progressTracker != null) Node.SetActive(_progressTracker.IsAnyRewardAvailable());
    }
}
