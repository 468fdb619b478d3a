namespace Ulvenca.Core;

/// The bar that full-screen windows may show. Its layout rectangle joins this contract once the
/// engine's UI canvas exists.
public interface ITopBar
{
    void Init();

    bool IsShown { get; set; }
}
