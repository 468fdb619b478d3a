using System.Text.Json.Nodes;

namespace Backend.Local;

/// A server-side cloud function: the caller's player id, the JSON argument (null when none was
/// sent) and the call's context in, the JSON result out (null for none). An exception becomes the
/// "JavascriptException" execution error.
public delegate JsonNode? CloudFunctionHandler(string playerId, JsonNode? argument, CloudFunctionContext context);
