namespace Lodgora.Game;

/// <summary>The state of one skin: owned or not, and the videos watched toward it; compared field by field.</summary>
[Serializable]
public partial class SkinSaveData : IEquatable<SkinSaveData>
{
    public SkinType SkinType;
    public bool IsUnlocked;
    public int WatchedRewardedCount;

    public SkinSaveData() { }

    public SkinSaveData(SkinType skinType, bool isUnlocked, int watchedRewardedCount)
    {
        SkinType = skinType;
        IsUnlocked = isUnlocked;
        WatchedRewardedCount = watchedRewardedCount;
    }

    public bool Equals(SkinSaveData? other)
        => other is not null && SkinType == other.SkinType && IsUnlocked == other.IsUnlocked && WatchedRewardedCount == other.WatchedRewardedCount;

    public override bool Equals(object? obj) => Equals(obj as SkinSaveData);
    public override int GetHashCode() => HashCode.Combine(SkinType, IsUnlocked, WatchedRewardedCount);
}
