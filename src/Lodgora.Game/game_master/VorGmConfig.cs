namespace Lodgora.Game;

/// <summary>The device record of the game-master client: what the handshake tells the server about this installation.</summary>
public partial class VorGmConfig
{
    public VorGmConfig(int gameId, string secretKey)
    {
        GameId = gameId;
        SecretKey = secretKey ?? "";
    }

    public int GameId { get; }

    /// <summary>A secret of the build; never written to a log.</summary>
    public string SecretKey { get; }

    public int AbTestId { get; set; }
    public int AbTestGroup { get; set; }

    /// <summary>The last time the player was in the game (UTC).</summary>
    public DateTime LastActiveAt { get; set; }
}
