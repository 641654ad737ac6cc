using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The tables of grouped guests who rent for several days: stay time and offer factor per number of days.</summary>
public partial class GroupCustomerEconomyManager : SingletonBehaviour<GroupCustomerEconomyManager>
{
    [SerializeField] private List<int> _groupCustomerStayTime = new() { 120, 300, 600 };
    [SerializeField] private List<float> _groupCustomerOfferDayMultiplier = new() { 1f, 1.7f, 3f };

    protected override void OnEnable()
    {
        GameConfig.GroupCustomerStayTime.ValueUpdated += LoadValuesFromGameConfig;
        GameConfig.GroupCustomerOfferDayMultiplier.ValueUpdated += LoadValuesFromGameConfig;
    }

    protected override void OnDisable()
    {
        GameConfig.GroupCustomerStayTime.ValueUpdated -= LoadValuesFromGameConfig;
        GameConfig.GroupCustomerOfferDayMultiplier.ValueUpdated -= LoadValuesFromGameConfig;
    }

    protected override void Start() => LoadValuesFromGameConfig();

    /// <summary>Takes the remote lists when they have as many entries as the level's.</summary>
    public void LoadValuesFromGameConfig()
    {
        var stay = EconomyManager.TryParseList<int>(EconomyManager.QuoteListKey(GameConfig.GroupCustomerStayTime.Value ?? ""));
        if (stay is null) Log.Warning("_groupCustomerStayTime cannot be parsed", this);
        else if (stay.Count == _groupCustomerStayTime.Count) _groupCustomerStayTime = stay;

        var days = EconomyManager.TryParseList<float>(EconomyManager.QuoteListKey(GameConfig.GroupCustomerOfferDayMultiplier.Value ?? ""));
        if (days is null) Log.Warning("_groupCustomerBaseOfferList cannot be parsed", this);
        else if (days.Count == _groupCustomerOfferDayMultiplier.Count) _groupCustomerOfferDayMultiplier = days;
    }

    /// <summary>Seconds of stay for a rent of that many days (the first entry below 1, the last past the list).</summary>
    public int GetGroupCustomerStayTime(int days) => Pick(_groupCustomerStayTime, days);

    /// <summary>Offer factor for a rent of that many days (the first entry below 1, the last past the list).</summary>
    public float GetGroupCustomerDayMultiplier(int days) => Pick(_groupCustomerOfferDayMultiplier, days);

    private static T Pick<T>(List<T> list, int days)
    {
        if (list.Count == 0) return default!;
        if (days <= 0) return list[0];
        return days - 1 < list.Count ? list[days - 1] : list[^1];
    }
}
