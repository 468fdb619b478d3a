namespace Ulvenca.Core;

public delegate void ValueDeltaHadnler<T>(T oldValue, T newValue);
