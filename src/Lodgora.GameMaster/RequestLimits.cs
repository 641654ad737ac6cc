namespace Lodgora.GameMaster;

/// <summary>
/// How large a request may be. A body over its endpoint's limit, a form with too many fields, a field over its
/// limit or a request naming too many boards is refused with HTTP 413 and "ServerReturnCode" 5 before anything
/// is stored, so what one request can make the server keep or send is bounded.
/// </summary>
public static class RequestLimits
{
    /// <summary>"ServerReturnCode" of an answer refusing input that is too large.</summary>
    public const int TooLargeCode = 5;

    /// <summary>Body of an ordinary request.</summary>
    public const int BodyBytes = 64 * 1024;

    /// <summary>Body of the reports that carry a queue kept while offline (session records, their keys, progress steps).</summary>
    public const int ReportBodyBytes = 1024 * 1024;

    public const int Fields = 64;

    /// <summary>Characters of a field the table below does not name.</summary>
    public const int FieldChars = 1024;

    /// <summary>Connections open at once (each player keeps one); further ones are closed at once.</summary>
    public const int Connections = 8192;

    /// <summary>Distinct boards one leaderboard request may name.</summary>
    public const int Leaderboards = 16;

    /// <summary>The body limit of the endpoint at <paramref name="path"/>.</summary>
    public static int BodyLimit(string path) => path switch
    {
        "/tracker/updateSessionData" or "/tracker/updateSessionDataSuccess" or "/tracker/updatePlayerProgress" => ReportBodyBytes,
        _ => BodyBytes,
    };

    /// <summary>The most characters of the field <paramref name="name"/>, after decoding.</summary>
    public static int FieldLimit(string name) => name switch
    {
        "sessionData" or "keys" or "progress" => ReportBodyBytes,
        "conversionData" => 16 * 1024,
        "pushToken" => 4096,
        "deviceId" or "advertiserId" or "notificationId" => 256,
        "playerData" or "lbPlayerData" => 1024,
        _ => FieldChars,
    };
}
