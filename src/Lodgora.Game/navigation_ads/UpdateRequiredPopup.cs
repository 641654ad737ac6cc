using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Tells the player to update; its OK button opens the store page and the popup stays.</summary>
public class UpdateRequiredPopup : PopupView
{
    public void OnOkButtonClicked() => VorGm.OpenStorePage();
}
