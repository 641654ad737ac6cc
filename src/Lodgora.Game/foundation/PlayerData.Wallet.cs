using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The game-analytics accrual kind of a gain.</summary>
public enum AccrualType
{
    Earned = 0,
    Bought = 1,
}

/// <summary>The player's three balances.</summary>
public enum WalletCurrency
{
    MainCurrency = 0,
    Ticket = 1,
    Gem = 2,
}

// The wallet: every payment or grant of cash, tickets or gems goes through these operations, which report it.
// The services that hear the reports (analytics, attribution, leaderboards, push, the HUD counters) subscribe
// to the static events and delegates below when they start.
public static partial class PlayerData
{
    public const string MainCurrencyName = "MainCurrency";
    public const string TicketCurrencyName = "Ticket";
    public const string GemCurrencyName = "Gem";

    /// <summary>A gain was made: currency name, the amount as passed, source, accrual kind.</summary>
    public static event Action<string, int, string, AccrualType>? CurrencyAccrued;

    /// <summary>A payment was made: purchase id, purchase type, purchase amount, the price as passed, currency name.</summary>
    public static event Action<string, string, int, int, string>? VirtualCurrencyPaid;

    /// <summary>"Level reached" with the level, for the social, app-analytics and attribution forwarders.</summary>
    public static event Action<int>? LevelReached;

    /// <summary>A push-notification tag to set: tag name, value text ("current_level").</summary>
    public static event Action<string, string>? PushTagRequested;

    /// <summary>Cash gained that counts as league score (sign kept, 64 bits).</summary>
    public static event Action<long>? LeaderboardScoreGained;

    /// <summary>True when gains count as league score (leaderboards on and the progress popup switch off); none: never.</summary>
    public static Func<bool>? LeaderboardScoreEnabled { get; set; }

    /// <summary>
    /// Runs a balance increase inside the HUD counter of that balance, so that the counter animates it with
    /// flying coins; none (no HUD): the increase runs directly. Either way the balance has changed on return.
    /// </summary>
    public static Action<WalletCurrency, Action>? CounterDelayRunner { get; set; }

    static partial void ResetEvents()
    {
        CurrencyAccrued = null;
        VirtualCurrencyPaid = null;
        LevelReached = null;
        PushTagRequested = null;
        LeaderboardScoreGained = null;
        LeaderboardScoreEnabled = null;
        CounterDelayRunner = null;
    }

    // ---------------------------------------------------------------- balances

    public static int CurrencyAmount
    {
        get => PlayerStats.Get<int>("CurrencyAmount");
        set => PlayerStats.Set("CurrencyAmount", value);
    }

    /// <summary>Sets the cash balance directly, without a report.</summary>
    public static void SetCurrencyAmount(int amount) => CurrencyAmount = amount;

    public static void GainCurrency(int amount, string source, AccrualType accrualType = AccrualType.Earned, bool updateWithDelay = false)
    {
        Gain("CurrencyAmount", WalletCurrency.MainCurrency, amount, updateWithDelay);
        Report(() => CurrencyAccrued?.Invoke(MainCurrencyName, amount, source ?? "", accrualType));
        if (source != "LeagueReward" && LeaderboardScoreEnabled is { } enabled && Safe(enabled))
            Report(() => LeaderboardScoreGained?.Invoke(amount));
    }

    public static void GainTicket(int amount, string source, AccrualType accrualType = AccrualType.Earned, bool updateWithDelay = false)
    {
        Gain("TicketAmount", WalletCurrency.Ticket, amount, updateWithDelay);
        Report(() => CurrencyAccrued?.Invoke(TicketCurrencyName, amount, source ?? "", accrualType));
    }

    public static void GainGems(int amount, string source, AccrualType accrualType = AccrualType.Earned, bool updateWithDelay = false)
    {
        Gain("GemAmount", WalletCurrency.Gem, amount, updateWithDelay);
        Report(() => CurrencyAccrued?.Invoke(GemCurrencyName, amount, source ?? "", accrualType));
    }

    /// <summary>Takes the price off the cash balance (never below 0). Callers check the balance first.</summary>
    public static void PayCurrency(int price, string purchaseId, string purchaseType, int purchaseAmount = 1)
    {
        Pay("CurrencyAmount", price);
        Report(() => VirtualCurrencyPaid?.Invoke(purchaseId ?? "", purchaseType ?? "", purchaseAmount, price, MainCurrencyName));
    }

    public static void PayTicket(int price, string purchaseId, string purchaseType, int purchaseAmount = 1)
    {
        Pay("TicketAmount", price);
        Report(() => VirtualCurrencyPaid?.Invoke(purchaseId ?? "", purchaseType ?? "", purchaseAmount, price, TicketCurrencyName));
    }

    public static void PayGems(int price, string purchaseId, string purchaseType, int purchaseAmount = 1)
    {
        Pay("GemAmount", price);
        Report(() => VirtualCurrencyPaid?.Invoke(purchaseId ?? "", purchaseType ?? "", purchaseAmount, price, GemCurrencyName));
    }

    /// <summary>Adds the amount as passed to the gems, without a report (the one-time starter gems).</summary>
    public static void ProvideStarterGem(int amount) => GemAmount = ClampedSum(GemAmount, amount);

    /// <summary>
    /// Adds |amount| in 64 bits and clamps at the balance's maximum, so a large gain fills the balance instead
    /// of wrapping round to a negative number.
    /// </summary>
    private static void Gain(string key, WalletCurrency currency, int amount, bool updateWithDelay)
    {
        void Increase() => PlayerStats.Set(key, ClampedSum(PlayerStats.Get<int>(key), Math.Abs((long)amount)));
        if (updateWithDelay && CounterDelayRunner is { } runner)
        {
            bool ran = false;
            try { runner(currency, () => { if (ran) return; ran = true; Increase(); }); }
            catch (Exception e) { Log.Exception(e); }
            if (!ran) Increase();
        }
        else Increase();
    }

    private static void Pay(string key, int price) => PlayerStats.Set(key, ClampedSum(PlayerStats.Get<int>(key), -Math.Abs((long)price)));

    private static int ClampedSum(int balance, long delta) => (int)Math.Clamp(balance + delta, int.MinValue, int.MaxValue);

    private static void Report(Action report)
    {
        try { report(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static bool Safe(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Log.Exception(e); return false; }
    }

    // ---------------------------------------------------------------- setters that do more

    /// <summary>The player's haptics setting; setting it also switches the haptics on or off.</summary>
    public static bool Vibration
    {
        get => PlayerStats.Get<bool>("Vibration");
        set
        {
            Platform.Haptics.Enabled = value;
            PlayerStats.Set("Vibration", value);
        }
    }

    /// <summary>
    /// The level number (at least 1). Every set while the level is 1 reports "level reached" 1; a new value of
    /// 2, 3 or 5 reports that level after it is stored.
    /// </summary>
    public static int PlayerLevel
    {
        get => PlayerStats.Get<int>("PlayerLevel");
        set
        {
            if (PlayerStats.Get<int>("PlayerLevel") == 1) Report(() => LevelReached?.Invoke(1));
            PlayerStats.Set("PlayerLevel", value);
            if (value is 2 or 3 or 5) Report(() => LevelReached?.Invoke(value));
        }
    }

    /// <summary>The prize-box level; setting it also sets the push tag "current_level".</summary>
    public static int PrizeBoxLevel
    {
        get => PlayerStats.Get<int>("PrizeBoxLevel");
        set
        {
            PlayerStats.Set("PrizeBoxLevel", value);
            string text = value.ToString(CultureInfo.InvariantCulture);
            Log.Warning("Current value of 'value.ToString' call: " + text);
            Report(() => PushTagRequested?.Invoke("current_level", text));
        }
    }
}
