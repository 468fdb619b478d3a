namespace Ulvenca.Windows;

/// The hooks the manager calls on a window; the names are the hooks' own, for the log.
internal enum WindowHook
{
    OnAppInitialized,
    OnStartShowing,
    OnShown,
    OnStartHiding,
    OnHidden,
}
