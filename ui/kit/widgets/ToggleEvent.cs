using Engine;

namespace Ulvenca.Utils.UI;

/// The toggle's change event with a bool argument; its listeners are set on the template and
/// copied with it.
[Serializable]
public sealed class ToggleEvent
{
    public EngineEvent<bool> listeners = new();

    public void AddListener(Action<bool> listener) => listeners.AddListener(listener);

    public void RemoveListener(Action<bool> listener) => listeners.RemoveListener(listener);

    public void Invoke(bool isOn) => listeners.Invoke(isOn);
}
