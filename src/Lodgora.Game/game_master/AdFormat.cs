namespace Lodgora.Game;

/// <summary>The kinds of ad the game shows.</summary>
public enum AdFormat { None, Banner, Interstitial, RewardedVideo, Native }

/// <summary>What an ad load gave.</summary>
public enum AdNetworkResult { Fill = 0, NoFill = 1, Fail = 2 }

/// <summary>How a full-screen ad ended for the player.</summary>
public enum AdUserResult { Watched = 0, Aborted = 1, NotAvailable = 2, Error = 3 }
