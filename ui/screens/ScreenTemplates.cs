using Engine;

namespace Ulvenca.Utils.UI;

/// The templates of the account and leaderboard screens, registered under the windows folder;
/// the top of the stack calls Register once, before the windows manager starts.
public static partial class ScreenTemplates
{
    public static void Register(ResourceRegistry resources)
    {
        const string folder = StandardWindowTemplates.Folder;
        resources.RegisterTemplate(folder + nameof(CloudManagerWindow), BuildCloudManagerWindow);
        resources.RegisterTemplate(folder + nameof(SyncCloudSaveWindowPopUp), BuildSyncCloudSaveWindowPopUp);
        resources.RegisterTemplate(folder + nameof(LeaderboardWindow), BuildLeaderboardWindow);
    }

    /// A spinner and a "please wait" text over the whole parent.
    private static Node LoadingPanel(Transform parent, float width, float height)
    {
        var panel = TemplateParts.Child(parent, "LoadingPanel", 0f, 0f, width, height);
        TemplateParts.Spinner(panel.Transform, 0f, 60f).AddComponent<Rotator>();
        TemplateParts.Text(panel.Transform, "Message", 0f, -80f, width - 100f, 100f, "#please_wait");
        return panel;
    }
}
