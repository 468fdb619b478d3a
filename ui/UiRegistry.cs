using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.UI;

/// The module classes of this layer with their service interfaces, and its configuration asset
/// classes, in a fixed order; the top of the stack calls Register once before booting.
public static class UiRegistry
{
    public static void Register()
    {
        ModuleTypes.Register<IWindowsManager, WindowsManager>();
    }
}
