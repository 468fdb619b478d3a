namespace Wire;

/// Numeric error codes of the backend. Unknown, ConnectionError and JsonParseError are made by the
/// client itself; an unlisted code from a server keeps its number.
public enum BackendErrorCode
{
    Success = 0,
    Unknown = 1,
    ConnectionError = 2,
    JsonParseError = 3,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    InvalidTitleId = 1004,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    InvalidFacebookToken = 1013,
    AccountNotLinked = 1014,
    NameNotAvailable = 1058,
    InvalidRequest = 1071,
    NotAuthenticated = 1074,
    APINotEnabledForGameClientAccess = 1082,
    InternalServerError = 1110,
    ServiceUnavailable = 1123,
    ProfaneDisplayName = 1234,
    AccountDeleted = 1322,
}
