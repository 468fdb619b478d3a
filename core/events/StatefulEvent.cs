namespace Ulvenca.Core;

/// An observable value cell. Handlers live in immutable multicast delegates: every add or remove
/// swaps the whole list atomically, so a notification runs the list as it stood when it began,
/// and removal takes out the most recent occurrence.
public sealed class StatefulEvent<T> : IStatefulEvent<T>
{
    private const int HASH_OFFSET = -1937169414;

    public StatefulEvent(T defaultValue = default!) => Value = defaultValue;

    public event ValueHanlder<T>? OnValueChanged;

    public event ValueDeltaHadnler<T>? OnValueChangedDelta;

    public T Value { get; private set; }

    /// Notifies even when the value is unchanged. Both handler lists are taken as they stand when
    /// the call begins, so a handler added by a value handler does not hear this change.
    public void SetValue(T newValue)
    {
        var valueHandlers = OnValueChanged;
        var deltaHandlers = OnValueChangedDelta;
        var oldValue = Value;
        Value = newValue;
        valueHandlers?.Invoke(newValue);
        deltaHandlers?.Invoke(oldValue, newValue);
    }

    public void SetValueWithoutNotify(T newValue) => Value = newValue;

    public override bool Equals(object? obj) =>
        obj is StatefulEvent<T> other && EqualityComparer<T>.Default.Equals(Value, other.Value);

    public override int GetHashCode() => unchecked((Value?.GetHashCode() ?? 0) + HASH_OFFSET);

    /// An absent value prints as the empty text.
    public override string ToString() => Value?.ToString() ?? string.Empty;
}
