namespace Engine;

/// An object a record may refer to but never holds as text (the engine's nodes, components and
/// assets): the serializer writes it as null and leaves it as it is on a read.
public interface IRecordReference;
