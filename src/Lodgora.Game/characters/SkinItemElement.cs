using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A skin of the skin popup's list: tapping it previews the skin (nothing is saved).</summary>
public partial class SkinItemElement
{
    private sealed class SignalState { public Action<SkinType>? Selected; }
    private static SignalState Signals => World.Current.Services.Get<SignalState>();

    /// <summary>Raised when a skin is tapped for preview.</summary>
    public static event Action<SkinType>? SkinVisualSelected { add => Signals.Selected += value; remove => Signals.Selected -= value; }

    public static void RaiseSkinVisualSelected(SkinType skin) => Signals.Selected?.Invoke(skin);
}
