namespace Lodgora.Game;

/// <summary>The audio-ad side: it takes the player's consent (do-not-sell is its opposite).</summary>
public static class VorPlayOnController
{
    private static readonly VorLog Log = new("VorPlayOnController", DebugLevels.Debug);

    private sealed class RunState
    {
        public bool? Consent;
    }

    private static RunState S => Lodgora.Engine.World.Current.Services.Get<RunState>();

    /// <summary>The consent passed last in this run, or null.</summary>
    public static bool? Consent => S.Consent;
    public static bool DoNotSell => S.Consent is false;

    public static void SetConsent(bool consent)
    {
        S.Consent = consent;
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Consent is set to {0}", consent));
    }
}
