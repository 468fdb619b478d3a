using Engine;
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

    /// For windows that cannot work without arguments: logs a show without them and answers true.
    protected bool ArgumentsMissing()
    {
        if (Arguments != null) return false;
        var type = typeof(T);
        var name = type.DeclaringType == null ? type.Name : type.DeclaringType.Name + "." + type.Name;
        Log.Error("<b>" + GetType().Name + "</b> was shown without its arguments! Show it with " + name + ".");
        return true;
    }
}
