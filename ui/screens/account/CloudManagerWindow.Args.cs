using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

public sealed partial class CloudManagerWindow
{
    public sealed class Args
    {
        public required ICloudAuthentication Manager { get; init; }

        /// None when the application has no social login.
        public IFacebookCloudAuthentication? Facebook { get; init; }

        /// The game's save record; it implements ICloudSave.
        public Type? CloudSaveType { get; init; }

        /// Runs with a downloaded save the player chose to apply.
        public Action<ICloudSave>? OnSyncCloudSave { get; init; }
    }
}
