namespace Ulvenca.Core;

/// Creates and drives pooled views. No module of this application implements it.
public interface IViewFactory : IModule
{
    T CreateView<T>() where T : class, IView;

    T CreateView<T>(T source) where T : class, IView;

    T GetOrCreateView<T>() where T : class, IView;

    void ReturnEverythingToPool();
}
