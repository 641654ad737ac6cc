/*
 * Checks the staff popup by walking a player onto a staff building and working the hire and
 * upgrade cards. TownWithHelperBuilding writes a save, restarts the game and brings it online, so
 * that hires can also be read from the analytics log. OpenAtTheBuilding then walks to the pad and
 * waits for the popup, after which Card, Record and Line find a card, a worker's save record or
 * the expected upgrade text. That order matters: the card helpers read the open popup and fail
 * without one. Hired workers arrive some time after payment, so crew counts are waited for.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

/// <summary>The staff popup at the first zone's helper building: hire cards, the cash and ticket hires, the upgrades.</summary>
public sealed class StaffPopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    private Lodgora.Tests.GameMaster.OnlineGame? _gm;

    /// <summary>
    /// The game goes first, then the online side linked to it, which is null if a test failed
    /// before the link was made.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _gm?.Dispose();
    }

    private static EmployeeSpawnManager Staff => EmployeeSpawnManager.Instance!;

    /// <summary>
    /// Null when no popup or a different one is active, so tests also use it to tell whether the
    /// staff popup is open or closed.
    /// </summary>
    private static EmployeePopup? Popup => Nav.Popup!.ActivePopupView as EmployeePopup;

    /// <summary>
    /// A worker record is identified by job, way of unlocking and map together. Single makes a
    /// missing or doubled record fail here instead of giving a wrong count.
    /// </summary>
    private static ActiveWorkerData Record(JobType job, EmployeeUnlockReq unlock)
        => Staff.ActiveWorkerData.Single(r => r.JobType == job && r.UnlockReq == unlock && r.Map == Map.Normal);

    /// <summary>A town whose helper building was bought in an earlier run, with the tutorial up to it done.</summary>
    private TownRun TownWithHelperBuilding(int cash = 5000, int tickets = 0, Action? before = null, string settings = "")
    {
        // This first run is there to write the save into; the town handed to the test is the
        // second one, started after the restart.
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        TownRun.SetRecord("n_helper", Map.Normal, AreaUnlockState.Unlocked, 400);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest",
            "T06_GuestPays", "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture", "T12_RankUp",
            "T13_HireHelp");
        PlayerData.CurrencyAmount = cash;
        PlayerData.TicketAmount = tickets;
        // Runs before the restart, so whatever a test adds here is part of the save the second run
        // loads.
        before?.Invoke();
        _game.Restart();
        // online with game analytics on, so the hire reports can be read from the analytics log
        _gm = new Lodgora.Tests.GameMaster.OnlineGame(_game);
        // The extra settings are pasted in behind the first entry of the JSON object, so a
        // non-empty string must begin with a comma, as in ,"ImprovedStaffUpgrades":true.
        _gm.ServeSettings("{\"DevToDevEnabled\":true" + settings + "}");
        _gm.Link();
        var town = new TownRun(_game);
        _gm.RunUntilOnline();
        Assert.True(_game.Host.RunUntil(() => VorDTDController.IsInitialized, 5), "game analytics did not start");
        // the online start's consent prompt is answered first, as a player does
        if (Nav.Overlay?.ActiveView is not null)
        {
            Nav.Overlay.Close();
            Assert.True(_game.Host.RunUntil(() => Nav.Overlay.ActiveView is null, 2));
        }
        return town;
    }

    private void OpenAtTheBuilding(TownRun town) => OpenAtTheBuilding<HelperEmployeeManagementController>(town);

    private void OpenAtTheBuilding<TBuilding>(TownRun town) where TBuilding : BaseEmployeeManagementController
    {
        var building = _game.World.FindObjectsOfType<TBuilding>(true).Single(b => b.Map == Map.Normal);
        // a building delivering a new worker takes no orders until it has walked in
        Assert.True(_game.Host.RunUntil(() => !building.IsBusy, 30), "the building stayed busy");
        // Goes to a point 3.5 in front of the pad first, so that the player then walks onto it
        // even if already standing there from an earlier hire.
        town.WalkTo(building.Transform.Position + new System.Numerics.Vector3(0, 0, -3.5f));
        town.WalkTo(building.Transform.Position);
        if (Popup is null)
        {
            // a delivery truck may still stand in the way at the kerb: round it
            town.WalkTo(building.Transform.Position + new System.Numerics.Vector3(3.5f, 0, -3.5f));
            town.WalkTo(building.Transform.Position + new System.Numerics.Vector3(3.5f, 0, 0));
            town.WalkTo(building.Transform.Position);
        }
        Assert.True(_game.Host.RunUntil(() => Popup is not null && !Popup.IsAnimating, 4),
            $"the staff popup did not open: player at {town.Player.Transform.Position}, pad at {building.Transform.Position}, busy {building.IsBusy}, active {building.IsActiveEmployeePopup}");
    }

    /// <summary>
    /// Needs the popup open on its hire cards; job and way of unlocking together must fit one card.
    /// </summary>
    private static EmployeeElement Card(JobType job, EmployeeUnlockReq unlock)
        => Popup!.HireCards.Single(c => c.EmployeeData!.JobType == job && c.EmployeeData.UnlockReq == unlock);

    /// <summary>
    /// The building offers six kinds, and the cards step through them three apart: entries 0 and 3,
    /// then 1 and 4, then 2 and 5. The list height of 1200 comes to 200 for each of the six cards.
    /// The switch event must come once for opening and once for closing.
    /// </summary>
    [Fact]
    public void TheHireTabListsTheBuildingsKindsInPassesOfThreeOnAListAsHighAsItsEntries()
    {
        var town = TownWithHelperBuilding();
        var switched = new List<bool>();
        EmployeePopup.OnEmployeePopupSwitched += switched.Add;
        OpenAtTheBuilding(town);
        var entries = Staff.EmployeeData.Where(d => d.JobType is JobType.Cleaner or JobType.Repairman).ToList();
        Assert.Equal(6, entries.Count);
        Assert.Equal(new[] { 0, 3, 1, 4, 2, 5 }.Select(i => entries[i]), Popup!.HireCards.Select(c => c.EmployeeData));
        Assert.Equal(1200f, Popup.HireListHeight);
        Assert.True(Popup.HireTabShown);
        Assert.False(Popup.UpgradeTabShown);
        Assert.Equal(new[] { true }, switched);
        var cleaner = Card(JobType.Cleaner, EmployeeUnlockReq.Money);
        // the job, then the worker's own name: the building's three cleaners are three cards a player can tell apart
        Assert.Equal("Cleaner Cora", cleaner.NameText);
        Assert.Equal(6, Popup.HireCards.Select(c => c.NameText).Distinct().Count());
        Assert.True(cleaner.BuyShown);
        Assert.True(Card(JobType.Cleaner, EmployeeUnlockReq.RewardedAd).RewardedShown);
        Popup.ClosePopup();
        Assert.True(_game.Host.RunUntil(() => Popup is null, 2));
        Assert.Equal(new[] { true, false }, switched);
    }

    /// <summary>
    /// The fine comes while the popup is open, so the buy button is still enabled from before and
    /// the tap itself has to check the balance. It must take nothing, hire nobody, log the refusal
    /// and grey the button.
    /// </summary>
    [Fact]
    public void ACashHireIsRefusedWhenAFineLeftTooLittleAndATicketHireCountsTheCrewOnTheMap()
    {
        var town = TownWithHelperBuilding(tickets: 12);
        OpenAtTheBuilding(town);
        var cash = Card(JobType.Cleaner, EmployeeUnlockReq.Money);
        Assert.True(cash.BuyButton!.Interactable);
        int price = cash.BuyCost;
        // Pays away all but one coin less than the price.
        PlayerData.PayCurrency(PlayerData.CurrencyAmount - (price - 1), "Fine", "Fine");
        _game.Host.Tap(cash.BuyButton.GameObject);
        Assert.Equal(price - 1, PlayerData.CurrencyAmount);
        Assert.Equal(0, Record(JobType.Cleaner, EmployeeUnlockReq.Money).TotalWorkerCount);
        Assert.True(_game.LogContains("Not Enough Money"));
        Assert.False(cash.BuyButton.Interactable);

        // The balance is now price - 1 + price, so one hire brings it back to price - 1. The card
        // is told to look again because its button was disabled by the refusal.
        PlayerData.GainCurrency(price, "Test");
        cash.CheckCurrencyToBuy();
        _game.Host.Tap(cash.BuyButton.GameObject);
        Assert.Equal(price - 1, PlayerData.CurrencyAmount);
        Assert.True(_game.LogContains("Staff Count=1, Hire Method=Currency"));
        Assert.True(_game.Host.RunUntil(() => Popup is null, 2));
        // The hire is logged and the popup closes first; the record follows when the worker has
        // been delivered.
        Assert.True(_game.Host.RunUntil(() => Record(JobType.Cleaner, EmployeeUnlockReq.Money).TotalWorkerCount == 1, 3));

        OpenAtTheBuilding(town);
        var rewarded = Card(JobType.Cleaner, EmployeeUnlockReq.RewardedAd);
        // the card is further down the list: the player scrolls to it
        var list = ((RectTransform)rewarded.Transform.Parent!.Parent!).GetScreenRect().Center;
        // Screen Y grows downwards, so this is how far the card lies below the middle of the list.
        // Dragging up by the same distance brings it to the middle, where it can be tapped.
        float below = rewarded.Rect().GetScreenRect().Center.Y - list.Y;
        _game.Host.Drag(list, list - new System.Numerics.Vector2(0, below), 12);
        _game.RunSeconds(0.3);
        Assert.True(rewarded.TicketLookShown);
        Assert.Equal("10", rewarded.TicketText);
        _game.Host.Tap(rewarded.RewardedButton!.GameObject);
        _game.RunSeconds(0.5);
        Assert.Equal(2, PlayerData.TicketAmount);
        // Staff Count covers both cleaners on the map, the cash one and this one, while the record
        // checked next counts its own kind and stands at 1.
        Assert.True(_game.LogContains("Staff Type=Cleaner, Staff Count=2, Hire Method=Rewarded, Map=Normal"));
        Assert.True(_game.Host.RunUntil(() => Record(JobType.Cleaner, EmployeeUnlockReq.RewardedAd).TotalWorkerCount == 1, 3));
    }

    /// <summary>
    /// One payment lifts all four cleaner upgrades from 4 to 5, the standard pair and the pair
    /// whose keys start with Ab. At level 5 there is no next value, so the card drops the "now to
    /// next" form. Unlike a hire, an upgrade leaves the popup open.
    /// </summary>
    [Fact]
    public void AnUpgradeAtLevelFourOfFiveLevelsBothFamiliesAndShowsTheMaximum()
    {
        var town = TownWithHelperBuilding(before: () =>
        {
            TownRun.SetRecord("n_house_3", Map.Normal, AreaUnlockState.NotAvailable, 0);
        });
        // Puts a cleaner into the crew without paying, so that there is a worker to upgrade;
        // opening the popup then waits until the building has finished the delivery.
        Staff.DeliverEmployeeWithVehicle(Staff.EmployeeData.First(d => d.JobType == JobType.Cleaner && d.UnlockReq == EmployeeUnlockReq.Money), Map.Normal);
        var keys = new[] { "CleanerMoveSpeedUpgrade", "CleanerWorkSpeedUpgrade", "AbCleanerMoveSpeedUpgrade", "AbCleanerWorkSpeedUpgrade" };
        var upgrades = keys.Select(k => UpgradeManager.Instance!.GetUpgrade(k)!).ToList();
        foreach (var u in upgrades) while (u.Level < 4) u.LevelUp();
        OpenAtTheBuilding(town);
        _game.Host.Tap(_game.World.FindObjectsOfType<VorButton>().Single(b => b.GameObject.Name == "UpgradeTab").GameObject);
        Assert.True(Popup!.UpgradeTabShown);
        var card = Popup.UpgradeCards.Single(c => c.JobType == JobType.Cleaner);
        Assert.True(card.ButtonEnabled);
        int cash = PlayerData.CurrencyAmount;
        int cost = card.UpgradeCost;
        Assert.True(card.UpgradeButton!.Interactable, $"cost {cost} cash {cash} active {card.UpgradeButton.GameObject.ActiveInHierarchy} levels {string.Join(",", upgrades.Select(u => u.Level))}");
        _game.Host.Tap(card.UpgradeButton.GameObject);
        Assert.Equal(cash - cost, PlayerData.CurrencyAmount);
        Assert.All(upgrades, u => Assert.Equal(5, u.Level));
        Assert.True(card.MaxShown);
        Assert.DoesNotContain(" to ", card.WorkValues);
        Assert.NotNull(Popup);
    }

    /// <summary>
    /// Builds the text a card should show from the upgrade's present value and that of the next
    /// level, with at most two decimals and a point whatever the machine's culture: 6 and 5.2 give
    /// "6 s to 5.2 s" for a work speed.
    /// </summary>
    private static string Line(string key)
    {
        var u = UpgradeManager.Instance!.GetUpgrade(key)!;
        // a work speed is the time a job takes: written with its unit, so that the falling number reads as the gain it is
        string unit = key.Contains("WorkSpeed", StringComparison.Ordinal) ? " s" : "";
        string Num(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + unit;
        return Num(u.Stat) + " to " + Num(u.GetStat(u.Level + 1));
    }

    [Fact]
    public void UpgradeCardsShowWorkSpeedThenMovementSpeedAndHireCardsDescribeTheirOwnJob()
    {
        var town = TownWithHelperBuilding();
        Staff.DeliverEmployeeWithVehicle(Staff.EmployeeData.First(d => d.JobType == JobType.Cleaner && d.UnlockReq == EmployeeUnlockReq.Money), Map.Normal);
        OpenAtTheBuilding(town);
        foreach (var hire in Popup!.HireCards)
        {
            var job = hire.EmployeeData!.JobType.ToString();
            // Each job has two descriptions, numbered 1 and 2, and the card may show either.
            Assert.Contains(hire.DescriptionText, new[] { 1, 2 }.Select(i => Localization.Get("CustomerDescriptions/" + job + i)));
        }
        // the shown tab wears its colour, the other one is greyed
        Assert.Equal(UiPalette.Gray, Popup.UpgradeTabColor);
        Assert.NotEqual(UiPalette.Gray, Popup.HireTabColor);
        _game.Host.Tap(_game.World.FindObjectsOfType<VorButton>().Single(b => b.GameObject.Name == "UpgradeTab").GameObject);
        Assert.Equal(UiPalette.Gray, Popup.HireTabColor);
        Assert.NotEqual(UiPalette.Gray, Popup.UpgradeTabColor);
        // The repairman's upgrades are stored under keys that begin with Technician, so the job's
        // own name cannot be used to look them up.
        foreach (var (job, name) in new[] { (JobType.Cleaner, "Cleaner"), (JobType.Repairman, "Technician") })
        {
            var card = Popup.UpgradeCards.Single(c => c.JobType == job);
            Assert.Equal(("Work speed", "Movement speed"), (card.WorkTitle, card.MovementTitle));
            Assert.Equal((Line(name + "WorkSpeedUpgrade"), Line(name + "MoveSpeedUpgrade")), (card.WorkValues, card.MovementValues));
        }
        // If both lines read the same, the checks above would pass even with work and movement
        // swapped.
        Assert.NotEqual(Line("CleanerWorkSpeedUpgrade"), Line("CleanerMoveSpeedUpgrade"));
        // A fixed text beside the computed ones, since Line takes its numbers from the same
        // upgrades as the card and would follow them if they changed.
        Assert.Equal("6 s to 5.2 s", Popup.UpgradeCards.Single(c => c.JobType == JobType.Cleaner).WorkValues);
    }

    /// <summary>
    /// The price is the work upgrade's cost times the area multiplier, with any fraction cut off,
    /// so 100.9 would cost 100. That single payment raises work speed and movement speed by one
    /// level each.
    /// </summary>
    [Fact]
    public void AGuardUpgradeWithImprovedUpgradesOnUsesTheStandardKeysAndRaisesThemOneLevel()
    {
        var town = TownWithHelperBuilding(before: () => TownRun.SetRecord("n_security", Map.Normal, AreaUnlockState.Unlocked, 0),
            settings: ",\"ImprovedStaffUpgrades\":true");
        // Makes sure the served setting has reached the game; without it the test would be
        // checking the other mode.
        Assert.True(GameConfig.ImprovedStaffUpgrades);
        Staff.DeliverEmployeeWithVehicle(Staff.EmployeeData.First(d => d.JobType == JobType.Security && d.UnlockReq == EmployeeUnlockReq.Money), Map.Normal);
        var work = UpgradeManager.Instance!.GetUpgrade("GuardWorkSpeedUpgrade")!;
        var move = UpgradeManager.Instance!.GetUpgrade("GuardMoveSpeedUpgrade")!;
        int before = work.Level;
        OpenAtTheBuilding<SecurityEmployeeManagementController>(town);
        _game.Host.Tap(_game.World.FindObjectsOfType<VorButton>().Single(b => b.GameObject.Name == "UpgradeTab").GameObject);
        var card = Popup!.UpgradeCards.Single(c => c.JobType == JobType.Security);
        Assert.Equal((Line("GuardWorkSpeedUpgrade"), Line("GuardMoveSpeedUpgrade")), (card.WorkValues, card.MovementValues));
        int price = (int)Math.Truncate(work.Cost * EconomyManager.Instance!.GetEconomyStatValue(EconomyStatKey.AreaMultiplier, Map.Normal, 1));
        Assert.Equal(price, card.UpgradeCost);
        int cash = PlayerData.CurrencyAmount;
        // The button stays disabled until the delivered guard has arrived, so the tap has to wait
        // for it.
        Assert.True(_game.Host.RunUntil(() => card.UpgradeButton!.Interactable, 30), "the guard did not arrive");
        _game.Host.Tap(card.UpgradeButton!.GameObject);
        Assert.Equal(cash - price, PlayerData.CurrencyAmount);
        Assert.Equal((before + 1, before + 1), (work.Level, move.Level));
    }
}
