/*
 * Turns links or service interfaces into modules; creation may give null, so check.
 */
namespace Ulvenca.Core;

public interface IModuleFactory
{
    T? CreateModule<T>() where T : class;

    IModule? CreateModule(ModuleLink link);

    IEnumerable<ModuleLink> GetModuleLinks();
}
