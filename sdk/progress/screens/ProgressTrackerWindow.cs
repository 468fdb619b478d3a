using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace Ulvenca.ProgressTracker.UI;

/// The quests and achievements of a tracker on two tabs. It reopens on the tab last chosen, keeps
/// its lists in step with the tracker's updates, and fades its loading icon out once a list came.
public sealed class ProgressTrackerWindow : WindowWithArgs<IProgressTracker>
{
    private const float RefreshIntervalSeconds = 5f;
    private const float FadeSpeed = 5f;

    public CanvasGroup? achievementsPanel;
    public CanvasGroup? questsPanel;
    public CanvasGroup? loadingIcon;
    public ElementSet? achievementsSet;
    public ElementSet? questsSet;
    public Button? closeReconnectButton;
    public Button? questsButton;
    public Button? achievementsButton;
    public Color selectedColor = new(0f, 1f, 0f, 1f);
    public Color unselectedColor = Color.white;

    private IProgressTracker? _progressTracker;

    /// Real seconds since start-up of the last balance refresh.
    private float _lastRefreshTime;
    private bool _loading;

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        loadingIcon!.Alpha = 1f;
        achievementsPanel!.Alpha = 0f;
        questsPanel!.Alpha = 0f;
        achievementsPanel.Node.SetActive(true);
        questsPanel.Node.SetActive(true);
        loadingIcon.Node.SetActive(true);
        questsButton!.Clicked.AddListener(OpenQuests);
        achievementsButton!.Clicked.AddListener(OpenAchievements);
        closeReconnectButton!.Clicked.AddListener(Hide);
        _loading = true;
    }

    protected override void OnStartShowing(IProgressTracker progressTracker)
    {
        base.OnStartShowing(progressTracker);
        if (!EngineObject.IsPresent(progressTracker)) return;
        var now = Time.RealtimeSinceStartup;
        if (now - _lastRefreshTime > RefreshIntervalSeconds)
        {
            _lastRefreshTime = now;
            progressTracker.RefreshCredits();
        }
        if (_progressTracker == null)
        {
            _progressTracker = progressTracker;
            progressTracker.OnAchievementUpdated += OnAchievementUpdated;
            progressTracker.OnQuestUpdated += OnQuestUpdated;
        }
        if (achievementsPanel!.Interactable) OpenAchievements();
        else OpenQuests();
    }

    protected override void OnFrame()
    {
        if (!IsShown || !loadingIcon) return;
        loadingIcon!.Alpha = MathUtil.Lerp(loadingIcon.Alpha, _loading ? 1f : 0f, Time.UnscaledDeltaTime * FadeSpeed);
    }

    protected override void OnDestroyed()
    {
        if (_progressTracker == null) return;
        _progressTracker.OnAchievementUpdated -= OnAchievementUpdated;
        _progressTracker.OnQuestUpdated -= OnQuestUpdated;
    }

    private void OpenAchievements()
    {
        Select(achievementsButton, achievementsPanel, questsButton, questsPanel);
        RefreshAchievements();
    }

    private void OpenQuests()
    {
        Select(questsButton, questsPanel, achievementsButton, achievementsPanel);
        RefreshQuests();
    }

    private void Select(Button? button, CanvasGroup? panel, Button? otherButton, CanvasGroup? otherPanel)
    {
        Tint(button, selectedColor);
        Tint(otherButton, unselectedColor);
        SetPanel(panel, true);
        SetPanel(otherPanel, false);
    }

    private void OnAchievementUpdated(AchievementData _) => RefreshAchievements();

    private void OnQuestUpdated(QuestData _) => RefreshQuests();

    private void RefreshAchievements()
    {
        if (!EngineObject.IsPresent(_progressTracker)) return;
        _progressTracker!.GetAchievements().Done(pairs =>
        {
            if (!this) return;
            achievementsSet!.SetUp<AchievementView, (AchievementConfig config, AchievementData data)>(pairs);
            ListTitles.Share(achievementsSet.GetActiveElements<AchievementView>());
            _loading = false;
        });
    }

    private void RefreshQuests()
    {
        if (!EngineObject.IsPresent(_progressTracker)) return;
        _progressTracker!.GetQuests().Done(pairs =>
        {
            if (!this) return;
            questsSet!.SetUp<QuestView, (QuestConfig config, QuestData data)>(pairs);
            ListTitles.Share(questsSet.GetActiveElements<QuestView>());
            _loading = false;
        });
    }

    private static void Tint(Button? button, Color color)
    {
        var image = button ? button!.TargetImage : null;
        if (image) image!.Color = color;
    }

    private static void SetPanel(CanvasGroup? panel, bool open)
    {
        if (!panel) return;
        panel!.Alpha = open ? 1f : 0f;
        panel.Interactable = open;
        panel.BlocksInput = open;
    }
}
