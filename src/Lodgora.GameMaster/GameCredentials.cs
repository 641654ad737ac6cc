using System.Security.Cryptography;
using System.Text.Json;

namespace Lodgora.GameMaster;

/// <summary>
/// The game id and the secret key of the game on this server. Made at the first start (a random secret)
/// and kept in an owner-only file of the data folder, which the game's client reads. The secret is never
/// written to a log.
/// </summary>
public sealed class GameCredentials
{
    public const string FileName = "gm-credentials.json";

    public int GameId { get; }
    public string SecretKey { get; }

    public GameCredentials(int gameId, string secretKey)
    {
        GameId = gameId;
        SecretKey = secretKey;
    }

    /// <summary>Reads the credentials of <paramref name="dataDir"/>, making and storing new ones when there are none.</summary>
    public static GameCredentials LoadOrCreate(string dataDir, Action<string>? log = null)
    {
        string path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            var read = TryRead(path, out string? problem);
            if (read is not null) return read;
            // a damaged file is kept aside rather than overwritten, so nothing is lost silently
            string aside = path + ".damaged";
            File.Move(path, aside, overwrite: true);
            log?.Invoke($"The credentials file was unreadable ({problem}); kept it as {aside} and made new credentials.");
        }
        int gameId = RandomNumberGenerator.GetInt32(100_000, 1_000_000);
        string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var made = new GameCredentials(gameId, secret);
        Write(path, made);
        log?.Invoke($"Made new credentials for game {gameId} in {path}.");
        return made;
    }

    /// <summary>The credentials stored at <paramref name="path"/>, or null with the reason.</summary>
    public static GameCredentials? TryRead(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("gameId", out var id) && id.TryGetInt32(out int gameId) && gameId > 0
                && root.TryGetProperty("secretKey", out var key) && key.ValueKind == JsonValueKind.String
                && !string.IsNullOrEmpty(key.GetString()))
                return new GameCredentials(gameId, key.GetString()!);
            problem = "no positive \"gameId\" or no \"secretKey\"";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = e.GetType().Name;
        }
        return null;
    }

    private static void Write(string path, GameCredentials c)
    {
        string text = JsonSerializer.Serialize(new Dictionary<string, object> { ["gameId"] = c.GameId, ["secretKey"] = c.SecretKey });
        string temp = path + ".tmp";
        if (OperatingSystem.IsWindows())
        {
            File.WriteAllText(temp, text);
        }
        else
        {
            // made owner-only before the secret goes in
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            };
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temp, path, overwrite: true);
    }
}
