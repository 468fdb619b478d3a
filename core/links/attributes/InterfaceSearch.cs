/*
 * Search places that combine bitwise: Scene with Assets gives 3.
 */
namespace Ulvenca.Core;

[Flags]
public enum InterfaceSearch
{
    None = 0,
    Scene = 1,
    Assets = 2,
}
