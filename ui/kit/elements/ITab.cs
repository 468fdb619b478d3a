/*
 * Describes one tab by name and icon for Toolbar.SetUp.
 */
using Engine;

namespace Ulvenca.Utils.UI;

public interface ITab
{
    string Name { get; }

    Sprite Icon { get; }
}
