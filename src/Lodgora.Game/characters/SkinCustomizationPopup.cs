using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The skin popup's signals that dress the player: a skin equipped, the popup opened or closed.</summary>
public partial class SkinCustomizationPopup
{
    private sealed class SignalState { public Action<SkinType>? Selected; public Action<bool>? StatusChanged; }
    private static SignalState Signals => World.Current.Services.Get<SignalState>();

    /// <summary>Raised when the player equips a skin in the popup.</summary>
    public static event Action<SkinType>? SkinSelected { add => Signals.Selected += value; remove => Signals.Selected -= value; }

    /// <summary>Raised true when the popup opens and false when it closes.</summary>
    public static event Action<bool>? SkinCustomizationPopupStatusChanged { add => Signals.StatusChanged += value; remove => Signals.StatusChanged -= value; }

    public static void RaiseSkinSelected(SkinType skin) => Signals.Selected?.Invoke(skin);

    public static void RaiseSkinCustomizationPopupStatusChanged(bool open) => Signals.StatusChanged?.Invoke(open);
}
