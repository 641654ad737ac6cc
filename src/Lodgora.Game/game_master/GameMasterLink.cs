using System.Globalization;
using System.Text.Json.Nodes;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Where this run finds its game-master server: the base address (a setting, the local server on loopback
/// by default) and the credentials file that the server writes at its first start (game id and secret key;
/// no secret lives in the game's source). The program and the tests set them before the main scene is built.
/// </summary>
public static class GameMasterLink
{
    /// <summary>The local server's own port (the server program's default).</summary>
    public const int DefaultPort = 47610;

    public const string DefaultBaseUrl = "http://127.0.0.1:47610";

    public const string CredentialsFileName = "gm-credentials.json";

    private sealed class RunState
    {
        public string BaseUrl = DefaultBaseUrl;
        public string? CredentialsFile;
        public string? StorePageAddress;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The path the client adds to the base address for its requests (the server's page shows the address with it).</summary>
    public const string TrackerPath = "/tracker";

    /// <summary>The base address without a trailing slash (an address given with the tracker's path is taken without it).</summary>
    public static string BaseUrl
    {
        get => S.BaseUrl;
        set => S.BaseUrl = string.IsNullOrWhiteSpace(value) ? DefaultBaseUrl : ServerAddress(value);
    }

    /// <summary>The base address of <paramref name="address"/>: trimmed, without a trailing slash or the tracker's path.</summary>
    public static string ServerAddress(string address)
    {
        string text = address.Trim().TrimEnd('/');
        if (text.EndsWith(TrackerPath, StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^TrackerPath.Length].TrimEnd('/');
            if (World.HasCurrent) Log.Info($"Game master: \"{address.Trim()}\" is taken as the server's base address {text} (the game adds {TrackerPath} itself).");
        }
        return text;
    }

    /// <summary>The credentials file; by default the local server's own, in its default data folder.</summary>
    public static string CredentialsFile
    {
        get => S.CredentialsFile ?? DefaultCredentialsFile();
        set => S.CredentialsFile = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>The address the store page of an app id is appended to (the local server's page by default).</summary>
    public static string StorePageAddress
    {
        get => S.StorePageAddress ?? BaseUrl + "/store/";
        set => S.StorePageAddress = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>"$XDG_DATA_HOME/Lodgora/gamemaster/gm-credentials.json" (or under "~/.local/share").</summary>
    public static string DefaultCredentialsFile()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Lodgora", "gamemaster", CredentialsFileName);
    }

    /// <summary>
    /// The game id and secret of the credentials file, or null (with a log line naming the file, never its
    /// content) when it is missing or unreadable; the game then plays offline.
    /// </summary>
    public static (int GameId, string SecretKey)? ReadCredentials()
    {
        string path = CredentialsFile;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"No game-master credentials at {path} (the local server makes them at its first start); the game plays offline.");
                return null;
            }
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            int gameId = Json.ReadInt(node, "gameId");
            string secret = Json.ReadString(node, "secretKey");
            if (gameId > 0 && secret.Length > 0) return (gameId, secret);
            Log.Warning($"The game-master credentials at {path} have no positive \"gameId\" or no \"secretKey\"; the game plays offline.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning($"The game-master credentials at {path} cannot be read ({e.GetType().Name}); the game plays offline.");
        }
        return null;
    }

    internal static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);
}
