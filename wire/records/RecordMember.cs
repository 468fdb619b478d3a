using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Engine;

internal abstract class RecordMember<TOwner>
{
    protected RecordMember(FieldInfo field)
    {
        Name = field.Name;
        EncodedName = JsonEncodedText.Encode(field.Name, JsonRecords.Encoder);
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
    }

    public string Name { get; }

    public JsonEncodedText EncodedName { get; }

    public byte[] Utf8Name { get; }

    public abstract void Write(Utf8JsonWriter writer, ref TOwner owner);

    public abstract void Read(ref Utf8JsonReader reader, ref TOwner owner);
}

/// A member whose field is reached through reflection, which costs nothing to set up: most records
/// (configuration assets) are read once or twice, and a member typed by its owner and its field
/// costs a type of its own to load and compile. A member used often hands over to one with
/// compiled accessors. Taking the owner by reference lets one path serve classes and structs.
internal sealed class ReflectedMember<TOwner> : RecordMember<TOwner>
{
    /// Uses through reflection before the member hands over: compiling accessors costs about as
    /// much as a few thousand reflected uses.
    internal const int CompileAfter = 1000;

    private readonly FieldInfo _field;
    private readonly JsonValueConverter _converter;
    private RecordMember<TOwner>? _compiled;
    private int _uses;

    public ReflectedMember(FieldInfo field, JsonValueConverter converter) : base(field)
    {
        _field = field;
        _converter = converter;
    }

    internal bool Compiled => _compiled != null;

    public override void Write(Utf8JsonWriter writer, ref TOwner owner)
    {
        if (Use() is { } compiled)
        {
            compiled.Write(writer, ref owner);
            return;
        }
        writer.WritePropertyName(EncodedName);
        _converter.WriteValue(writer, Get(ref owner));
    }

    public override void Read(ref Utf8JsonReader reader, ref TOwner owner)
    {
        if (_converter.KeepsValueOnRead)
        {
            reader.Skip();
            return;
        }
        if (Use() is { } compiled)
        {
            compiled.Read(ref reader, ref owner);
            return;
        }
        try
        {
            Set(ref owner, _converter.ReadValue(ref reader, Get(ref owner)));
        }
        catch (JsonReadException e)
        {
            e.AddMember(Name);
            throw;
        }
    }

    private object? Get(ref TOwner owner) =>
        typeof(TOwner).IsValueType ? _field.GetValueDirect(__makeref(owner)) : _field.GetValue(owner);

    private void Set(ref TOwner owner, object? value)
    {
        if (typeof(TOwner).IsValueType) _field.SetValueDirect(__makeref(owner), value!);
        else _field.SetValue(owner, value);
    }

    // A race between threads at worst compiles twice; both results are the same.
    private RecordMember<TOwner>? Use()
    {
        // Where code is not compiled at run time, compiled accessors would only be interpreted.
        if (_compiled != null || !RuntimeFeature.IsDynamicCodeCompiled || ++_uses < CompileAfter) return _compiled;
        return _compiled = _converter.MemberOf<TOwner>(_field);
    }
}

/// A member with compiled accessors, typed by its owner and its field.
internal sealed class RecordMember<TOwner, TField> : RecordMember<TOwner>
{
    private readonly JsonValueConverter<TField> _converter;
    private readonly RefGetter<TOwner, TField> _get;
    private readonly RefSetter<TOwner, TField> _set;

    public RecordMember(FieldInfo field, JsonValueConverter<TField> converter) : base(field)
    {
        _get = RecordAccessors.Getter<TOwner, TField>(field);
        _set = RecordAccessors.Setter<TOwner, TField>(field);
        _converter = converter;
    }

    public override void Write(Utf8JsonWriter writer, ref TOwner owner)
    {
        writer.WritePropertyName(EncodedName);
        _converter.Write(writer, _get(ref owner));
    }

    public override void Read(ref Utf8JsonReader reader, ref TOwner owner)
    {
        try
        {
            _set(ref owner, _converter.Read(ref reader, _get(ref owner)));
        }
        catch (JsonReadException e)
        {
            e.AddMember(Name);
            throw;
        }
    }
}
