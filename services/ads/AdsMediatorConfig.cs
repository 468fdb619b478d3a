using Ulvenca.Core;

namespace Ulvenca.AdsMediator;

public sealed class AdsMediatorConfig : ModuleConfig
{
    /// In priority order.
    public List<ModuleLink> adManagers = new();
}
