using Ulvenca.Core;

namespace Ulvenca.Windows;

/// A window filled from arguments; they stay until replaced, so a show without new ones sees the last.
public abstract class WindowWithArgs<T> : Window, IWindowWithArgs<T>
{
    protected T Arguments { get; private set; } = default!;

    public virtual void Show(T arguments)
    {
        Arguments = arguments;
        Show();
    }

    public virtual void SetArgs(T arguments) => Arguments = arguments;

    protected override void OnStartShowing() => OnStartShowing(Arguments);

    protected virtual void OnStartShowing(T arguments)
    {
    }
}
