using Engine;

namespace Ulvenca.Core;

/// A screen or pop-up; it hands its show and hide to its manager.
public interface IWindow
{
    void Show();

    void Hide();

    bool IsFullScreen { get; }

    bool IsShown { get; }

    LayoutRect LayoutRect { get; }

    /// Resolves when the window is next hidden.
    IPromise HidePromise { get; }
}
