/*
 * Contract for a stack of screens addressed by class rather than by instance. The Show overloads
 * differ by what the window's interface asks for: A carries arguments in, R comes back through a
 * promise, and the forms without R return the window, which may be null.
 */
namespace Ulvenca.Core;

/// Screens shown by type, one queued operation at a time.
[ModuleGroup(ModuleGroups.Core)]
public interface IWindowsManager : IModule
{
    IWindow? Show<T>() where T : class, IWindow;

    IPromise<R> Show<T, R>() where T : class, IWindowWithResult<R>;

    IWindow? Show<T, A>(A args) where T : class, IWindowWithArgs<A>;

    /// <summary>
    /// Callers must spell out all three type arguments, since R occurs only in the return type and
    /// a constraint, which C# inference does not use.
    /// </summary>
    IPromise<R> Show<T, A, R>(A args) where T : class, IWindowWithArgsAndResult<A, R>;

    IWindow? Hide<T>() where T : class, IWindow;

    IWindow? GetTopWindow();

    T? GetWindow<T>() where T : class, IWindow;

    IWindow? GetBottomWindow();

    /// From top to bottom, read lazily from the live stack.
    IEnumerable<IWindow> GetWindowStack();

    void HideTopFullScreenWindow();

    void HideAll();

    /// Bottom first.
    void SetStack(IEnumerable<IWindow> windows);

    void SetStack<W1>() where W1 : class, IWindow;

    void SetStack<W1, W2>() where W1 : class, IWindow where W2 : class, IWindow;

    void SetStack<W1, W2, W3>() where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow;

    void SetStack<W1, W2, W3, W4>()
        where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow where W4 : class, IWindow;

    bool IsShowingAnimation();

    void SetTopBarShown(bool visible);

    IRootCanvas GetRootCanvas(CanvasType type);
}
