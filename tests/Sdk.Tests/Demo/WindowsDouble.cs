/*
 * Lets screen code open windows without any real user interface: showing a window with an argument
 * adds a text line and returns a stub that counts as shown. Queries report no windows and no
 * animation, even after a Show, because the stubs are not kept. The operations that would change
 * the stack, return a result or reach the canvas throw, so unexpected use ends the test.
 */
using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Demo;

/// A windows manager that records what it was asked to show (the window and its argument: a text or
/// the argument's type); every window it hands out stays open.
public sealed class WindowsDouble : Module, IWindowsManager
{
    /// <summary>
    /// Entries stay in call order until a test clears the list.
    /// </summary>
    public List<string> Shown { get; } = new();

    /// <summary>
    /// A text argument is written out, as in "PopUpWindow interstitial shown"; any other is reduced
    /// to its type, as in "ProgressTrackerWindow DemoProgress". A null argument leaves only the
    /// window name and the space.
    /// </summary>
    public IWindow? Show<T, A>(A args) where T : class, IWindowWithArgs<A>
    {
        Shown.Add(typeof(T).Name + " " + (args is string text ? text : args?.GetType().Name));
        return new OpenWindow();
    }

    public IWindow? Show<T>() where T : class, IWindow => throw new NotSupportedException();
    public IPromise<R> Show<T, R>() where T : class, IWindowWithResult<R> => throw new NotSupportedException();
    public IPromise<R> Show<T, A, R>(A args) where T : class, IWindowWithArgsAndResult<A, R> => throw new NotSupportedException();
    public IWindow? Hide<T>() where T : class, IWindow => throw new NotSupportedException();
    public IWindow? GetTopWindow() => null;
    public T? GetWindow<T>() where T : class, IWindow => null;
    public IWindow? GetBottomWindow() => null;
    public IEnumerable<IWindow> GetWindowStack() => [];
    public void HideTopFullScreenWindow() => throw new NotSupportedException();
    public void HideAll() => throw new NotSupportedException();
    public void SetStack(IEnumerable<IWindow> windows) => throw new NotSupportedException();
    public void SetStack<W1>() where W1 : class, IWindow => throw new NotSupportedException();
    public void SetStack<W1, W2>() where W1 : class, IWindow where W2 : class, IWindow => throw new NotSupportedException();
    public void SetStack<W1, W2, W3>() where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow =>
        throw new NotSupportedException();
    public void SetStack<W1, W2, W3, W4>()
        where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow where W4 : class, IWindow =>
        throw new NotSupportedException();
    public bool IsShowingAnimation() => false;
    public void SetTopBarShown(bool visible) => throw new NotSupportedException();
    public IRootCanvas GetRootCanvas(CanvasType type) => throw new NotSupportedException();

    /// <summary>
    /// Reports itself as shown and not full screen, whatever window type was asked for.
    /// </summary>
    private sealed class OpenWindow : IWindow
    {
        public bool IsFullScreen => false;
        public bool IsShown => true;
        public LayoutRect LayoutRect => throw new NotSupportedException();
        /// <summary>
        /// Never resolved, so code that waits for the window to close stays waiting.
        /// </summary>
        public IPromise HidePromise { get; } = Promise.Create();
        public void Show() => throw new NotSupportedException();
        public void Hide() => throw new NotSupportedException();
    }
}
