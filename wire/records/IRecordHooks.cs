namespace Engine;

/// Called by the record serializer before a record is written and after one has been read.
public interface IRecordHooks
{
    void OnBeforeWrite();
    void OnAfterRead();
}
