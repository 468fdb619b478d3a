using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// A downloaded cloud save: its values and its age. Answers true when the player applies it;
/// closing it otherwise leaves the answer pending.
public sealed class SyncCloudSaveWindowPopUp : WindowWithArgsAndResult<ICloudSave, bool>
{
    public Button? syncCloudSaveButton;
    /// Rows of CloudSaveValueDescription.
    public ElementSet? cloudSaveValues;
    public Label? saveTimestampText;

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        if (syncCloudSaveButton) syncCloudSaveButton!.Clicked.AddListener(OnSyncClick);
    }

    protected override void OnStartShowing(ICloudSave save)
    {
        if (save == null) return;
        if (cloudSaveValues) cloudSaveValues!.SetUp<CloudSaveValueDescription, (string, string)>(save.GetValuesDescription());
        if (saveTimestampText) saveTimestampText!.Text = SavedText(save.SaveTimestamp);
    }

    private static string SavedText(long saveTimestamp)
    {
        var saved = LocalTexts.Get("#saved");
        var local = LocalTexts.Localization;
        if (local == null) return saved;
        var age = TimeSpan.FromSeconds(Now() - saveTimestamp);
        return saved + " " + age.ToTimeAgoString(local);
    }

    private static long Now()
    {
        var clock = AppModules.ServerTime;
        return clock == null ? DateTimeOffset.UtcNow.ToUnixTimeSeconds() : clock.Now.Value;
    }

    private void OnSyncClick()
    {
        Resolve(true);
        Hide();
    }
}
