using System.Globalization;
using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;

namespace Ulvenca.ProgressTracker.UI;

/// A row of one configured record: its texts and progress, the objects of its status, and a claim
/// button that is usable only while the reward waits to be claimed.
public abstract class BaseProgressView<TConfig, TData> : ElementFor<(TConfig config, TData data)>
    where TConfig : ProgressItemConfig
    where TData : class, IProgressData
{
    /// Shown while a claim runs.
    public Node? claimLoading;
    public Label? title;
    public Label? description;
    public Label? reward;
    public Label? progressText;
    public Image? icon;
    /// Shown when the configuration brings no icon.
    public Sprite? defaultIcon;
    public Image? progressBar;
    public Button? claimButton;
    public List<StatusElement> elements = new();

    public event Action<(TConfig config, TData data)> OnClaimClicked = _ => { };

    public Button? ClaimButton => claimButton;

    /// As read by the last fill.
    protected ProgressItemStatus Status { get; private set; }

    public override void Init()
    {
        base.Init();
        if (claimButton) claimButton!.Clicked.AddListener(RaiseClaimClicked);
    }

    protected void SetClaimLoading(bool loading)
    {
        if (claimLoading) claimLoading!.SetActive(loading);
        if (claimButton) claimButton!.Interactable = !loading;
    }

    protected override void OnSetUp((TConfig config, TData data) value)
    {
        var (config, data) = value;
        SetClaimLoading(false);
        var (current, target) = data.GetProgress(config);
        if (title) title!.Text = ScreenModules.Text(config.titleKey, target);
        if (description) description!.Text = ScreenModules.Text(config.descriptionKey);
        // Read once: for a claimed repeatable quest the read itself makes it active again.
        Status = data.GetStatus(config);
        ShowStatusObjects(Status);
        if (reward) reward!.Text = data.GetReward(config).ToString(CultureInfo.InvariantCulture);
        if (icon)
        {
            Sprite? configured = config.icon;
            icon!.Sprite = configured ? configured : defaultIcon;
        }
        if (progressBar) progressBar!.FillAmount = data.GetProgressNormalized(config);
        if (progressText) progressText!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, target);
        if (claimButton) claimButton!.Interactable = Status == ProgressItemStatus.Completed;
    }

    protected override void OnClicked()
    {
    }

    /// Claims through the running application's tracker, then fills the row again from its
    /// current pair; a failure leaves the row usable and tells the player.
    protected void Claim(Func<IProgressTracker, IPromise> claim)
    {
        SetClaimLoading(true);
        var tracker = ScreenModules.Tracker;
        if (tracker == null)
        {
            Failed();
            return;
        }
        claim(tracker).Then(Claimed, _ => Failed());
    }

    private void Claimed()
    {
        if (!this) return;
        SetClaimLoading(false);
        OnSetUp(Value);
    }

    private void Failed()
    {
        if (this) SetClaimLoading(false);
        ScreenModules.ShowError();
    }

    private void RaiseClaimClicked() => OnClaimClicked(Value);

    private void ShowStatusObjects(ProgressItemStatus status)
    {
        foreach (var entry in elements) SetActive(entry, false);
        foreach (var entry in elements)
        {
            if (entry.status == status) SetActive(entry, true);
        }
    }

    private static void SetActive(StatusElement entry, bool active)
    {
        foreach (var node in entry.elements)
        {
            if (node) node.SetActive(active);
        }
    }
}
