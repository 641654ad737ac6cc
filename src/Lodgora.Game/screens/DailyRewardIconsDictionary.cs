using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The picture of each day card of the login calendar.</summary>
public sealed class DailyRewardIconsDictionary : Dictionary<DailyRewardType, Sprite>
{
}
