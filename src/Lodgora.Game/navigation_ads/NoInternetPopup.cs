namespace Lodgora.Game;

/// <summary>Tells the player that the game needs an internet connection.</summary>
public class NoInternetPopup : PopupView { }
