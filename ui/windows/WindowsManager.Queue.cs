using Ulvenca.Core;

namespace Ulvenca.Windows;

public sealed partial class WindowsManager
{
    public void Show(Window? window)
    {
        if (!window)
        {
            Engine.Log.Error("Cannot show window! Argument is null");
            return;
        }
        var target = window!;
        _actionQueue.Enqueue(target.IsFullScreen ? () => ShowFullScreen(target) : () => ShowSingle(target));
        ProcessActionQueue();
    }

    /// A full-screen window is hidden only while it is shown and the uppermost full-screen window.
    public void Hide(Window window)
    {
        if (!window.IsFullScreen)
        {
            HidePopUp(window);
            return;
        }
        if (window.IsShown && window == UppermostFullScreenWindow()) HideTopFullScreenWindow();
    }

    /// The back action of every window's close button.
    public void OnBackClick(Window window)
    {
        if (window.IsFullScreen)
        {
            HideTopFullScreenWindow();
            return;
        }
        HidePopUp(window);
        ProcessActionQueue();
    }

    public void HideTopFullScreenWindow()
    {
        _actionQueue.Enqueue(HideTopFullScreenAction);
        ProcessActionQueue();
    }

    public void HideAll()
    {
        _actionQueue.Enqueue(HideAllAction);
        ProcessActionQueue();
    }

    /// Items that are not windows of this manager are left out.
    public void SetStack(IEnumerable<IWindow> windows)
    {
        var stack = new List<Window>();
        foreach (var window in windows)
        {
            if (window is Window registered) stack.Add(registered);
        }
        QueueSetStack(stack);
    }

    public void SetStack<W1>() where W1 : class, IWindow => QueueSetStack(Registered(GetWindow<W1>()));

    public void SetStack<W1, W2>() where W1 : class, IWindow where W2 : class, IWindow =>
        QueueSetStack(Registered(GetWindow<W1>(), GetWindow<W2>()));

    public void SetStack<W1, W2, W3>() where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow =>
        QueueSetStack(Registered(GetWindow<W1>(), GetWindow<W2>(), GetWindow<W3>()));

    public void SetStack<W1, W2, W3, W4>()
        where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow where W4 : class, IWindow =>
        QueueSetStack(Registered(GetWindow<W1>(), GetWindow<W2>(), GetWindow<W3>(), GetWindow<W4>()));

    private static List<Window> Registered(params IWindow?[] windows)
    {
        var stack = new List<Window>(windows.Length);
        foreach (var window in windows)
        {
            if (window is Window registered) stack.Add(registered);
        }
        return stack;
    }

    private void QueueSetStack(List<Window> windows)
    {
        _actionQueue.Enqueue(() => SetStackAction(windows));
        ProcessActionQueue();
    }

    private void HidePopUp(Window window) => _actionQueue.Enqueue(() => HidePopUpAction(window));

    /// At most one action per call, and none while an animation runs.
    private void ProcessActionQueue()
    {
        if (IsShowingAnimation() || _actionQueue.Count == 0) return;
        _actionQueue.Dequeue()();
    }

    private void OnBackKey()
    {
        var top = _windowStack.Peek();
        if (!top.CanBeClosed) return;
        if (top.IsFullScreen)
        {
            HideTopFullScreenWindow();
            return;
        }
        _windowStack.Pop();
        _actionQueue.Enqueue(() => HideSingle(top));
    }

    private void ShowFullScreen(Window window)
    {
        if (window.IsShown) return;
        _windowBuffer.Clear();
        PopPopUpsInto(_windowBuffer);
        if (_windowStack.Count > 0) _windowBuffer.Add(_windowStack.Peek());
        StartHideAnimation(_windowBuffer);
        PushAndShow(window);
    }

    private void ShowSingle(Window window)
    {
        if (window.IsShown) return;
        PushAndShow(window);
    }

    private void PushAndShow(Window window)
    {
        _windowBuffer.Clear();
        _windowBuffer.Add(window);
        _windowStack.Push(window);
        StartShowAnimation(_windowBuffer);
    }

    /// Hides the top full-screen window with its pop-ups and brings back the one below with its own.
    private void HideTopFullScreenAction()
    {
        _windowBuffer.Clear();
        PopPopUpsInto(_windowBuffer);
        if (_windowStack.Count == 0)
        {
            StartHideAnimation(_windowBuffer);
            return;
        }
        _windowBuffer.Add(_windowStack.Pop());
        StartHideAnimation(_windowBuffer);
        if (_windowStack.Count == 0) return;

        _windowBuffer.Clear();
        PopPopUpsInto(_windowBuffer);
        if (_windowStack.Count > 0) _windowBuffer.Add(_windowStack.Pop());
        _windowBuffer.Reverse();
        foreach (var window in _windowBuffer) _windowStack.Push(window);
        StartShowAnimation(_windowBuffer);
    }

    private void HidePopUpAction(Window window)
    {
        if (!window.IsShown) return;
        _windowBuffer.Clear();
        _windowBuffer.Add(window);
        StartHideAnimation(_windowBuffer);

        // Top to bottom without the first occurrence, then pushed back bottom first.
        _windowShowBuffer.Clear();
        var removed = false;
        foreach (var other in _windowStack)
        {
            if (!removed && other == window)
            {
                removed = true;
                continue;
            }
            _windowShowBuffer.Add(other);
        }
        _windowStack.Clear();
        for (var i = _windowShowBuffer.Count - 1; i >= 0; i--) _windowStack.Push(_windowShowBuffer[i]);
    }

    private void HideSingle(Window window)
    {
        _windowBuffer.Clear();
        _windowBuffer.Add(window);
        StartHideAnimation(_windowBuffer);
    }

    private void HideAllAction()
    {
        _windowBuffer.Clear();
        foreach (var window in _registrationOrder)
        {
            if (window.IsShown) _windowBuffer.Add(window);
        }
        _windowStack.Clear();
        StartHideAnimation(_windowBuffer);
    }

    private void SetStackAction(List<Window> windows)
    {
        _windowStack.Clear();
        foreach (var window in windows) _windowStack.Push(window);
        ShowCurrentStack();
    }

    /// From the top down to and including the first full-screen window, shown bottom first.
    private void ShowCurrentStack()
    {
        if (_windowStack.Count == 0) return;
        _windowShowBuffer.Clear();
        foreach (var window in _windowStack)
        {
            _windowShowBuffer.Add(window);
            if (window.IsFullScreen) break;
        }
        _windowShowBuffer.Reverse();
        StartShowAnimation(_windowShowBuffer);
    }

    private void PopPopUpsInto(List<Window> buffer)
    {
        while (_windowStack.Count > 0 && !_windowStack.Peek().IsFullScreen) buffer.Add(_windowStack.Pop());
    }

    private Window? UppermostFullScreenWindow()
    {
        foreach (var window in _windowStack)
        {
            if (window.IsFullScreen) return window;
        }
        return null;
    }
}
