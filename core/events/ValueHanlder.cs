namespace Ulvenca.Core;

public delegate void ValueHanlder<T>(T value);
