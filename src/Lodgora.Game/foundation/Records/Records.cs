namespace Lodgora.Game;

// Save records kept in the save model's lists. Each one belongs to the feature that keeps it, which completes
// its part of the class; they are stored by field name inside the list's "_list" array.

/// <summary>
/// A house's saved state (its guests, slots, wait spots, pending purchase, served-guest count, golden box), a value
/// copied on every read and write. The pending purchase is kept as its furniture asset's name.
/// </summary>
[Serializable]
public partial struct HouseSaveData
{
    public Map Map;
    public string HouseID;
    public List<CustomerSaveData> ActiveCustomerData;
    public List<SlotSaveData> SlotSaveData;
    public List<WaitSave> WaitHoSaveData;
    public string BoughtHoData;
    public int NumberOfCustomersAccepted;
    public bool IsGoldenFurnitureOpened;

    public HouseSaveData()
    {
        HouseID = "";
        ActiveCustomerData = new();
        SlotSaveData = new();
        WaitHoSaveData = new();
        BoughtHoData = "";
    }

    public HouseSaveData(string houseId, List<CustomerSaveData> customers, List<SlotSaveData> slots, List<WaitSave> waits,
        HouseObjectBase? boughtObject, Map map, int numberOfCustomersAccepted, bool isGoldenFurnitureOpened)
    {
        HouseID = houseId ?? "";
        ActiveCustomerData = customers ?? new();
        SlotSaveData = slots ?? new();
        WaitHoSaveData = waits ?? new();
        BoughtHoData = boughtObject?.HouseObjectData?.name ?? "";
        Map = map;
        NumberOfCustomersAccepted = numberOfCustomersAccepted;
        IsGoldenFurnitureOpened = isGoldenFurnitureOpened;
    }
}

/// <summary>A pay pad's saved state.</summary>
[Serializable] public partial class AreaSaveData { }

/// <summary>A money stack's saved amount.</summary>
[Serializable] public partial struct MoneyStackData { }

/// <summary>The saved staff of one level.</summary>
[Serializable] public partial class EmployeeSaveData { }

/// <summary>The seconds left of the agent boost in one zone.</summary>
[Serializable] public partial class AgentRemainingTimeSaveData { }

/// <summary>An unclaimed fortune-wheel reward.</summary>
[Serializable] public partial class FortuneWheelRewardData { }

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

/// <summary>A stored guest review: who wrote it (the pool kind picks the portrait), which comment, the name and the stars.</summary>
[Serializable]
public partial class NewCommentData
{
    public ObjectType CustomerObjectType;
    public CommentData CommentData = new();
    public string CustomerName = "";
    public int Vote;

    public NewCommentData() { }

    public NewCommentData(ObjectType customerObjectType, int vote, CommentData commentData, string customerName)
    {
        CustomerObjectType = customerObjectType;
        Vote = vote;
        CommentData = commentData ?? new CommentData();
        CustomerName = customerName ?? "";
    }
}

/// <summary>The kind of a guest comment, by how happy the guest was.</summary>
public enum CommentType { Troll = 0, Low = 1, Mid = 2, High = 3 }

/// <summary>A reference to one localised comment: its kind and its 1-based number ("CustomerComments/High 1").</summary>
[Serializable]
public partial class CommentData
{
    public CommentType CommentType;
    public int CommentNumber = 1;

    public CommentData() { }

    public CommentData(CommentType commentType, int commentNumber)
    {
        CommentType = commentType;
        CommentNumber = commentNumber;
    }

    /// <summary>The text term of the comment.</summary>
    public string Term => "CustomerComments/" + CommentType + " " + CommentNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The saved level of one upgrade; two records are equal when key and level are (the list removes by value).</summary>
[Serializable]
public partial class UpgradeLevelData : IEquatable<UpgradeLevelData>
{
    public string UpgradeKey = "";
    public int UpgradeLevel;

    public UpgradeLevelData() { }

    public UpgradeLevelData(string upgradeKey, int upgradeLevel)
    {
        UpgradeKey = upgradeKey ?? "";
        UpgradeLevel = upgradeLevel;
    }

    public bool Equals(UpgradeLevelData? other)
        => other is not null && string.Equals(UpgradeKey, other.UpgradeKey, StringComparison.Ordinal) && UpgradeLevel == other.UpgradeLevel;

    public override bool Equals(object? obj) => Equals(obj as UpgradeLevelData);

    public override int GetHashCode() => HashCode.Combine(UpgradeKey, UpgradeLevel);
}

/// <summary>Whether one tutorial step is done.</summary>
[Serializable]
public partial class TutorialStatusSaveData
{
    public string TutorialId = "";
    public bool IsTutorialCompleted;
}

/// <summary>The review record of older versions, read only to convert old saves.</summary>
[Serializable]
public partial class CommitData
{
    public ObjectType CustomerObjectType;
    public string Commit = "";
    public string CustomerName = "";
    public int Vote;

    public CommitData() { }

    public CommitData(ObjectType customerObjectType, int vote, string commit, string customerName)
    {
        CustomerObjectType = customerObjectType;
        Vote = vote;
        Commit = commit ?? "";
        CustomerName = customerName ?? "";
    }
}

/// <summary>A discount coupon; its value is the percentage off (0: no discount).</summary>
public enum Discount
{
    Discount20 = 20,
    Discount40 = 40,
    Discount50 = 50,
    Discount60 = 60,
    Discount80 = 80,
}
