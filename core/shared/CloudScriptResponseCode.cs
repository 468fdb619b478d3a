namespace Ulvenca.Core;

/// HTTP-like codes of a cloud-function call; the gateway answers every failure with one of them.
public enum CloudScriptResponseCode
{
    OK = 200,
    CloudFunctionNotFound = 405,
    ScriptException = 500,
    BadRequest = 400,
    EmptyResponse = 404,
    InvalidJson = 501,
    NotLoggedIn = 403,
    NoInternet = 502,
}
