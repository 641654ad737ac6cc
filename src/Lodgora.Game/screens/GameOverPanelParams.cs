namespace Lodgora.Game;

/// <summary>The opening of the level-end panel: the result, the coins earned and what runs once the player is done.</summary>
public class GameOverPanelParams : PanelParams
{
    public GameOverPanelParams(bool isSuccess, int earnedCoin, Action? onCompleted)
        : base(GameContentTypes.GameOverPanel)
    {
        IsSuccess = isSuccess;
        EarnedCoin = earnedCoin;
        OnCompleted = onCompleted;
    }

    /// <summary>The level was won.</summary>
    public bool IsSuccess { get; }

    /// <summary>The coins earned; −1 asks the panel to draw an amount.</summary>
    public int EarnedCoin { get; }

    /// <summary>Run once, after the last flying coin has landed.</summary>
    public Action? OnCompleted { get; }
}
