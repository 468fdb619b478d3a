using Engine;

namespace Ulvenca.Notifications;

/// A notification's texts by localization key and its icons by the names the platform knows.
public sealed class Notification : DataAsset
{
    public string titleKey = "";
    public string textKey = "";
    public string smallIconId = "";
    public string largeIconId = "";
}
