/*
 * Opens the upgrade phone through its button and checks its rows against the upgrade's level, its
 * cost and the player's money. OpenAtSpeedRow needs a TownRun already built on _game, and returns
 * the movement speed row once the phone has settled. Levels and money are set up before it is
 * called, so that the rows show them from the start.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class PlayerUpgradePhoneTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static PlayerUpgradePanel Phone => Component.FindObjectOfType<PlayerUpgradePanel>(true)!;

    private PlayerUpgradeElement OpenAtSpeedRow()
    {
        var button = Component.FindObjectOfType<PlayerUpgradeButtonElement>(true)!;
        button.OpenUpgradePanel();
        Assert.True(_game.Host.RunUntil(() => Phone.IsOpen, 1));
        _game.RunSeconds(0.6);
        return Phone.Rows.First(r => r.UpgradeKey == UpgradeKeys.PlayerMovementSpeedUpgrade);
    }

    [Fact]
    public void BuyingTheLastLevelShowsMaxAndThePlayerWalksFaster()
    {
        var run = new TownRun(_game);
        var stat = UpgradeManager.Instance!.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!;
        // Two level-ups bring the upgrade from 1 to 3, one short of the last level.
        stat.LevelUp();
        stat.LevelUp();
        Assert.Equal(3, stat.Level);
        PlayerData.GainCurrency(100_000, "Test");
        var row = OpenAtSpeedRow();
        Assert.Equal("Lvl.3", row.LevelText);
        Assert.Contains(" to ", row.ValuesText);
        Assert.Equal(KiloFormatter.KiloFormat((int)stat.Cost), row.CostText);
        Assert.True(row.UpgradeButton!.Interactable);
        // Speed, money and cost are noted before the tap, because the purchase changes what they
        // would read afterwards.
        float speed = run.Player.GetComponent<PlayerMovementController>()!.Speed;
        int cash = PlayerData.CurrencyAmount;
        int cost = (int)stat.Cost;
        int upgrades = 0;
        PlayerUpgradeElement.OnPlayerUpgraded += () => upgrades++;
        _game.Host.Tap(row.UpgradeButton.GameObject);
        Assert.Equal(1, upgrades);
        Assert.Equal(4, stat.Level);
        Assert.Equal(cash - cost, PlayerData.CurrencyAmount);
        Assert.Equal("Lvl.4", row.LevelText);
        Assert.True(row.MaxShown);
        // At the last level there is no next value, so the row drops its "to" part and shows the
        // max mark.
        Assert.DoesNotContain(" to ", row.ValuesText);
        Assert.True(run.Player.GetComponent<PlayerMovementController>()!.Speed > speed);
    }

    /// <summary>
    /// A cleaning time improves by falling, so 5 to 4.4 carries a unit, which follows the language:
    /// s in English and Sek. in German. Speed is written without a unit.
    /// </summary>
    [Theory]
    [InlineData("en", "PlayerCleaningDurationUpgrade", "5 s to 4.4 s")]
    [InlineData("de", "PlayerCleaningDurationUpgrade", "5 Sek. bis 4.4 Sek.")]
    [InlineData("en", "PlayerMovementSpeedUpgrade", "4 to 5.5")]
    public void TheCleaningRowWritesItsTimesInSecondsSoTheFallReadsAsTheGainItIs(string language, string key, string shown)
    {
        new TownRun(_game);
        Localization.SetLanguage(language);
        OpenAtSpeedRow();
        Assert.Equal(shown, Phone.Rows.Single(r => r.UpgradeKey == key).ValuesText);
    }

    [Fact]
    public void ALiveButtonOverAShortWalletIsRefused()
    {
        new TownRun(_game);
        var stat = UpgradeManager.Instance!.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade)!;
        // The money comes before the phone is opened, so the button starts out live.
        PlayerData.GainCurrency(100_000, "Test");
        var row = OpenAtSpeedRow();
        Assert.True(row.UpgradeButton!.Interactable);
        // a crew's fine takes the money while the phone is open
        PlayerData.SetCurrencyAmount(1);
        _game.Host.Tap(row.UpgradeButton.GameObject);
        // The refused tap changes neither level nor money, and it leaves the button disabled.
        Assert.Equal(1, stat.Level);
        Assert.Equal(1, PlayerData.CurrencyAmount);
        Assert.False(row.UpgradeButton.Interactable);
    }
}
