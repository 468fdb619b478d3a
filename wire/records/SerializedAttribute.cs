namespace Engine;

/// Marks a private field that instantiate copies and the JSON record serializer writes, like a public one.
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
