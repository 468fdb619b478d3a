/*
 * Copies the constructor's links into the serialized fields m0 to m7, keeping their order and any
 * null among them.
 */
using Engine;
using Ulvenca.Core;

namespace TestSupport;

/// A manifest built in code: its entries are the links given, in order (eight at most).
internal sealed class CodeManifest : BaseModuleManifest
{
    [Serialized] private ModuleLink? m0;
    [Serialized] private ModuleLink? m1;
    [Serialized] private ModuleLink? m2;
    [Serialized] private ModuleLink? m3;
    [Serialized] private ModuleLink? m4;
    [Serialized] private ModuleLink? m5;
    [Serialized] private ModuleLink? m6;
    [Serialized] private ModuleLink? m7;

    public CodeManifest(params ModuleLink?[] links)
    {
        // A ninth link would have no field, so it is refused, not dropped.
        if (links.Length > 8) throw new ArgumentException("At most 8 entries.", nameof(links));
        // Past the end this gives null: two links fill m0 and m1.
        m0 = links.ElementAtOrDefault(0);
        m1 = links.ElementAtOrDefault(1);
        m2 = links.ElementAtOrDefault(2);
        m3 = links.ElementAtOrDefault(3);
        m4 = links.ElementAtOrDefault(4);
        m5 = links.ElementAtOrDefault(5);
        m6 = links.ElementAtOrDefault(6);
        m7 = links.ElementAtOrDefault(7);
    }
}
