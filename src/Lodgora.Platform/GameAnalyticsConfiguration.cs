using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>How the game-analytics service starts: whether it writes its own log lines, whether it tracks at all.</summary>
public sealed record GameAnalyticsConfiguration(bool LogsEnabled, bool TrackingAllowed);
