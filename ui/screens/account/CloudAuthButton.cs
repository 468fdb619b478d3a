using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// Opens the player's page on the product website.
public sealed class CloudAuthButton : Behaviour, IPointerClickReceiver
{
    public void OnPointerClicked(PointerEvent pointer)
    {
        var cloud = AppModules.Get<ICloudAuthentication>();
        if (cloud != null) cloud.OpenWebInterface();
    }
}
