using Engine;
using Ulvenca.Core;

namespace Services.Tests;

/// A manifest built in code: its entries are the links given, in order.
internal sealed class CodeManifest : BaseModuleManifest
{
    [Serialized] private ModuleLink? m0;
    [Serialized] private ModuleLink? m1;
    [Serialized] private ModuleLink? m2;
    [Serialized] private ModuleLink? m3;

    public CodeManifest(params ModuleLink[] links)
    {
        m0 = links.ElementAtOrDefault(0);
        m1 = links.ElementAtOrDefault(1);
        m2 = links.ElementAtOrDefault(2);
        m3 = links.ElementAtOrDefault(3);
    }
}
