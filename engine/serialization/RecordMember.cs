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
    private readonly RefGetter<TOwner, TField> _get;
    private readonly RefSetter<TOwner, TField> _set;
    private readonly JsonValueConverter<TField> _converter;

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
        if (_converter.KeepsValueOnRead)
        {
            reader.Skip();
            return;
        }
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
