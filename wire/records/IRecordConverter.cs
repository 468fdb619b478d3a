using System.Text.Json;

namespace Engine;

/// The untyped face of a record converter, for the top level where only a Type or an object is known.
internal interface IRecordConverter
{
    void WriteBoxed(Utf8JsonWriter writer, object record);

    object ReadNew(ref Utf8JsonReader reader);

    void ReadOver(ref Utf8JsonReader reader, object target);
}
