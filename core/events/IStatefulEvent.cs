namespace Ulvenca.Core;

/// The read-only view of an observable value.
public interface IStatefulEvent<T>
{
    event ValueHanlder<T> OnValueChanged;

    event ValueDeltaHadnler<T> OnValueChangedDelta;

    T Value { get; }
}
