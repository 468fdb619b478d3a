namespace Engine;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// One stored preference: a key holds a value of exactly one kind.
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, "");

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, "");

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value ?? "");

    // Field by field, as the generated equality compares them, without the framework's equality
    // comparers over these field types, which the runtime would compile as a run quits.
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine((int)Kind, Int, Float, Text);
}
