using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// Enums are written as their underlying number; any number that fits is read, defined or not.
internal sealed class EnumConverter<TEnum, TUnderlying> : JsonValueConverter<TEnum>
    where TEnum : struct, Enum
    where TUnderlying : struct
{
    private readonly JsonValueConverter<TUnderlying> _number;

    public EnumConverter(JsonValueConverter<TUnderlying> number) => _number = number;

    public override void Write(Utf8JsonWriter writer, TEnum value) =>
        _number.Write(writer, Unsafe.As<TEnum, TUnderlying>(ref value));

    public override TEnum Read(ref Utf8JsonReader reader, TEnum existing)
    {
        var number = _number.Read(ref reader, Unsafe.As<TEnum, TUnderlying>(ref existing));
        return Unsafe.As<TUnderlying, TEnum>(ref number);
    }
}
