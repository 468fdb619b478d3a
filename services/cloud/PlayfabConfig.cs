using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// The backend title and the login's options; shared by the cloud login and the social login.
public sealed class PlayfabConfig : ModuleConfig
{
    public const string DefaultHost = "https://velmoranth.com";

    // A title secret has no place on a device: the member is accepted in asset files for their
    // format's sake, but never read into the object, copied or written anywhere.
#pragma warning disable CS0169
    [NonSerialized]
    private string? secretKey;
#pragma warning restore CS0169

    [Serialized]
    private string titleId = "";

    public string host = DefaultHost;
    public string debugEditorDeviceId = "";
    public bool validateProductionBundleId;
    public bool useAdvertisementdIdForAuth = true;

    /// Trimmed; throws when empty.
    public string TitleId
    {
        get
        {
            var id = titleId == null ? "" : titleId.Trim();
            if (id.Length == 0) throw new InvalidOperationException("No Title Id specified. Please, put valid Title Id in Velmoranth/Playfab/Settings");
            return id;
        }
    }

    internal bool HasTitleId => !string.IsNullOrWhiteSpace(titleId);
}
