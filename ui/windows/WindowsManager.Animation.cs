using System.Collections;
using Engine;

namespace Ulvenca.Windows;

public sealed partial class WindowsManager
{
    private void StartShowAnimation(List<Window> windows)
    {
        if (windows.Count == 0) return;
        var routine = StartRoutine(AnimationRoutine(FindCanvas(windows[0].CanvasType), true, windows));
        _showRoutine = routine.IsDone ? null : routine;
    }

    private void StartHideAnimation(List<Window> windows)
    {
        if (windows.Count == 0) return;
        var routine = StartRoutine(AnimationRoutine(FindCanvas(windows[0].CanvasType), false, windows));
        _hideRoutine = routine.IsDone ? null : routine;
    }

    /// Moves the windows into the root's container, scales and fades the container on unscaled
    /// time, and puts them back under the root at the end. The first step runs at once.
    private IEnumerator AnimationRoutine(RootCanvas canvas, bool show, List<Window> windows)
    {
        // A copy, so the caller may reuse its list at once.
        var animated = show ? _animationShowWindowBuffer : _animationHideWindowBuffer;
        animated.Clear();
        animated.AddRange(windows);

        var container = show ? canvas.ShowContainer : canvas.HideContainer;
        var rect = container.layoutRect;
        rect.LocalScale = Vector3.one;
        rect.SetAsLastSibling();
        if (animated.Count == 1) rect.Position = animated[0].LayoutRect.Position;
        else rect.LocalPosition = Vector3.zero;

        var topBarShown = false;
        var topBarHidden = false;
        foreach (var window in animated)
        {
            if (show)
            {
                window.SetShown();
                RunHook(window, WindowHook.OnStartShowing);
                if (window.IsFullScreen && !topBarShown && !topBarHidden) MoveTopBar(window, canvas, rect, ref topBarShown, ref topBarHidden);
            }
            else
            {
                RunHook(window, WindowHook.OnStartHiding);
            }
            window.LayoutRect.SetParent(rect, true);
            window.LayoutRect.LocalScale = Vector3.one;
        }

        var t = 0f;
        while (animationDuration > 0f)
        {
            var at = show ? t : 1f - t;
            var s = animationScaleCurve.Evaluate(at);
            rect.LocalScale = new Vector3(s, s, s);
            container.canvasGroup.Alpha = animationAlphaCurve.Evaluate(at);
            t += Time.UnscaledDeltaTime / animationDuration;
            yield return null;
            if (t > 1f) break;
        }

        foreach (var window in animated)
        {
            window.LayoutRect.SetParent(canvas.LayoutRect, true);
            if (show)
            {
                window.LayoutRect.SetAsLastSibling();
                window.LayoutRect.LocalScale = Vector3.one;
                RunHook(window, WindowHook.OnShown);
                if (topBarShown)
                {
                    topBarShown = false;
                    ResetTopBarPos();
                }
                if (topBarHidden)
                {
                    topBarHidden = false;
                    _topBar!.IsShown = false;
                    ResetTopBarPos();
                }
            }
            else
            {
                window.SetHidden();
                RunHook(window, WindowHook.OnHidden);
            }
        }
        if (show) _showRoutine = null;
        else _hideRoutine = null;
    }

    /// A window's hook that throws is logged; the animation and the queue go on without it.
    private static void RunHook(Window window, WindowHook hook)
    {
        try
        {
            window.Raise(hook);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("Window <b>" + window.Name + "</b> threw in " + hook + "!");
        }
    }

    /// The bar comes in with a full-screen window that shows it and leaves with the hide
    /// container when the window does not; otherwise it stays where it is.
    private void MoveTopBar(Window window, RootCanvas canvas, LayoutRect showContainer, ref bool topBarShown, ref bool topBarHidden)
    {
        if (_topBar == null) return;
        var bar = _topBar.LayoutRect;
        if (window.ShowTopBar && !_topBar.IsShown)
        {
            _topBar.IsShown = true;
            bar.SetParent(showContainer, true);
            bar.LocalScale = Vector3.one;
            topBarShown = true;
        }
        else if (!window.ShowTopBar && _topBar.IsShown)
        {
            bar.SetParent(canvas.HideContainer.layoutRect, true);
            topBarHidden = true;
        }
    }

    private void ResetTopBarPos()
    {
        if (_topBar == null) return;
        var bar = _topBar.LayoutRect;
        bar.SetParent(_topBarParent, true);
        bar.LocalScale = Vector3.one;
        bar.LocalPosition = _topBarStartPos;
    }
}
