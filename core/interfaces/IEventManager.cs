namespace Ulvenca.Core;

/// Turns touches of the 2D physics world into click calls. No module of this application implements it.
[ModuleGroup(ModuleGroups.Core)]
public interface IEventManager : IModule
{
    bool IsPointerHandledByUI { get; }

    void Register(IPhysics2DClick click);

    bool IsPhysics2DClicked();
}
