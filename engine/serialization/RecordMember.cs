using System.Reflection;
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

internal sealed class RecordMember<TOwner, TField> : RecordMember<TOwner>
{
    /// Uses through reflection before the field's accessors are compiled: compiling one costs
    /// about as much as a few thousand reflected uses, and most fields are used a few times only.
    internal const int CompileAfter = 1000;

    private readonly FieldInfo _field;
    private readonly JsonValueConverter<TField> _converter;
    private RefGetter<TOwner, TField> _get;
    private RefSetter<TOwner, TField> _set;
    private int _uses;

    public RecordMember(FieldInfo field, JsonValueConverter<TField> converter) : base(field)
    {
        _field = field;
        _get = RecordAccessors.ReflectedGetter<TOwner, TField>(field);
        _set = RecordAccessors.ReflectedSetter<TOwner, TField>(field);
        _converter = converter;
    }

    internal bool Compiled => _uses >= CompileAfter;

    public override void Write(Utf8JsonWriter writer, ref TOwner owner)
    {
        Use();
        writer.WritePropertyName(EncodedName);
        _converter.Write(writer, _get(ref owner));
    }

    public override void Read(ref Utf8JsonReader reader, ref TOwner owner)
    {
        if (_converter.KeepsValueOnRead)
        {
            reader.Skip();
            return;
        }
        Use();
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

    // A race between threads at worst compiles twice; both results are the same.
    private void Use()
    {
        if (_uses >= CompileAfter || ++_uses < CompileAfter) return;
        _get = RecordAccessors.Getter<TOwner, TField>(_field);
        _set = RecordAccessors.Setter<TOwner, TField>(_field);
    }
}
