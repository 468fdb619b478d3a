using Engine;

namespace Ulvenca.Core;

/// The bar that full-screen windows may show.
public interface ITopBar
{
    void Init();

    bool IsShown { get; set; }

    LayoutRect LayoutRect { get; }
}
