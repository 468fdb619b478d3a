namespace Wire.Models;

/// FunctionParameter may be any value the wire JSON can write: a record (public fields), a text,
/// a number, a JsonNode.
public sealed class ExecuteCloudScriptRequest
{
    public string? FunctionName;
    public object? FunctionParameter;
    public bool? GeneratePlayStreamEvent;
    public CloudScriptRevisionOption? RevisionSelection;
    public int? SpecificRevision;
}
