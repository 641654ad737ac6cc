/*
 * Checks the rent stacks and the coins on the ground, from the amount owed to the bills shown, the
 * payout and the save. A stack changes in two calls, ChangeStackAmount and then UpdateStackAmount,
 * and the bills follow over the next frames. They need the stack's grid, which is not there at the
 * start, so the tests run 2 seconds first. Bills and coins come from ObjectPoolManager and go back
 * to it, so a reused object must not carry over old values.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class MoneyStackTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static MoneyStack Stack(string id) => Component.FindObjectsOfType<MoneyStack>().Single(s => s.StackId == id);

    [Fact]
    public void ANewStackIsSavedEmptyAtOnceAndShowsItsGridFourSecondsLater()
    {
        var run = new TownRun(_game);
        var stack = Stack("stack_N1");
        Assert.Contains(PlayerData.MoneyStackData, r => r.StackId == "stack_N1" && r.StackAmount == 0);
        // Each of the town's stacks has its record from the start, even those of houses not bought
        // yet.
        Assert.Equal(14, PlayerData.MoneyStackData.Count);
        Assert.False(stack.MoneyStackController!.HasGrid);
        _game.RunSeconds(2);
        Assert.True(stack.MoneyStackController!.HasGrid);
    }

    [Fact]
    public void BillsFollowTheAmountUpToOneFewerThanTheGrid()
    {
        var run = new TownRun(_game);
        _game.RunSeconds(2);
        var stack = Stack("stack_N1");
        var grid = stack.MoneyStackController!;
        Assert.Equal(32, grid.GridSize);
        int last = 0;
        // The amounts are changes, so the stack holds 1, 49, 50, 99, 100, 275, 0 and 5000 in turn.
        // A bill stands for 50, rounded down, but any money shows at least one: 99 gives 1, 100
        // gives 2, 275 gives 5. 5000 would need 100 bills and stops at 31 of the 32 places.
        foreach (var (amount, bills) in new[] { (1, 1), (48, 1), (1, 1), (49, 1), (1, 2), (175, 5), (-275, 0), (5000, 31) })
        {
            stack.ChangeStackAmount(amount);
            stack.UpdateStackAmount();
            // Bills appear and vanish over several frames; 40 are enough for the largest step.
            _game.Step(40);
            Assert.Equal(bills, grid.TRSList.Count);
            // The list of placed bills and the number of spawned ones must agree, or bills would
            // be left lying or go missing.
            Assert.Equal(bills, grid.SpawnedBillCount);
            last = bills;
        }
        Assert.Equal(31, last);
        Assert.Equal((0, 1, 0), grid.GetMatrixValue(5));
        Assert.Equal((1, 0, 1), grid.GetMatrixValue(4));
        Assert.Equal((0, 0, 0), grid.GetMatrixValue(0));
        // The cap limits only the bills: the full amount is kept and saved.
        Assert.Equal(5000, PlayerData.MoneyStackData.Single(r => r.StackId == "stack_N1").StackAmount);
    }

    [Fact]
    public void WalkingIntoAStackPaysItOutAsHouseMoneyAndReturnsTheBills()
    {
        var run = new TownRun(_game);
        _game.RunSeconds(2);
        var stack = Stack("stack_N1");
        stack.ChangeStackAmount(120);
        stack.UpdateStackAmount();
        _game.Step(5);
        Assert.Equal(2, stack.MoneyStackController!.TRSList.Count);
        var gains = new List<(int, string)>();
        PlayerData.CurrencyAccrued += (_, amount, source, _) => gains.Add((amount, source));
        int before = PlayerData.CurrencyAmount;
        // Counted while the stack's 2 bills are in use, so the pool must have 2 more free after
        // the payout.
        int freeBills = ObjectPoolManager.Instance!.ObjectsOf(ObjectType.Money).Count(b => !b.ActiveSelf);

        run.WalkTo(stack.Transform.Position);
        Assert.Equal(before + 120, PlayerData.CurrencyAmount);
        // The payout is one gain of 120, not one for each bill.
        Assert.Equal(new[] { (120, "House") }, gains);
        Assert.Equal(0, stack.StackAmount);
        Assert.Empty(stack.MoneyStackController!.TRSList);
        Assert.Equal(freeBills + 2, ObjectPoolManager.Instance!.ObjectsOf(ObjectType.Money).Count(b => !b.ActiveSelf));
        var record = PlayerData.MoneyStackData.Single(r => r.StackId == "stack_N1");
        Assert.Equal((0, 0), (record.StackAmount, record.ObjectAmount));
        // After the payout the stack's record is the last in the list, so records have to be found
        // by StackId and not by position.
        Assert.Equal("stack_N1", PlayerData.MoneyStackData[^1].StackId);
        Assert.True(TutorialManager.Instance!.TutorialSteps.Single(s => s.TutorialId == "T07_CollectRent").IsTutorialCompleted);
    }

    [Fact]
    public void AStackKeepsItsAmountAndBillsThroughARestart()
    {
        new TownRun(_game);
        _game.RunSeconds(2);
        var stack = Stack("stack_S2");
        stack.ChangeStackAmount(260);
        stack.UpdateStackAmount();
        // Saved explicitly before the restart, which then has to bring back 260 and, at 50 a bill,
        // 5 bills.
        stack.Save();
        _game.Step(10);
        _game.Restart();
        new TownRun(_game);
        stack = Stack("stack_S2");
        Assert.Equal(260, stack.StackAmount);
        Assert.Equal(5, stack.MoneyStackController!.TRSList.Count);
    }

    [Fact]
    public void CoinsOnTheGroundPayTheirValueWithTheirSource()
    {
        var run = new TownRun(_game);
        var pool = ObjectPoolManager.Instance!;
        var tips = new List<int>();
        DroppedMoneyBehaviour.TipCollected += tips.Add;
        var gains = new List<(int, string)>();
        PlayerData.CurrencyAccrued += (_, amount, source, _) => gains.Add((amount, source));
        // The coins are placed relative to where the player stands, a few units off, so that they
        // are collected by the walk and not on appearing.
        var here = run.Player.Transform.Position;

        // a thief's loot: a tenth of it, reported as "Thief"
        var loot = pool.SpawnObject<DroppedMoneyBehaviour>(ObjectType.TipMoney, here + new Vector3(3, 0, 0), Quaternion.Identity)!;
        loot.Initialize("Thief", 9);
        run.WalkTo(loot.Transform.Position);
        // Gives the collected coin time to return to the pool, which the reuse below needs.
        _game.RunSeconds(2.5);
        Assert.False(loot.GameObject.ActiveSelf);
        // the same coin reused as a tip is worth the template's value again, reported as "Tip"
        var tip = pool.SpawnObject<DroppedMoneyBehaviour>(ObjectType.TipMoney, here + new Vector3(-3, 0, 0), Quaternion.Identity)!;
        // Without Initialize this time: the same object must have lost its 9 and its "Thief" on
        // the way through the pool.
        Assert.Same(loot, tip);
        run.WalkTo(tip.Transform.Position);
        Assert.Equal(new[] { (9, "Thief"), (10, "Tip") }, gains);
        // Only the tip raises TipCollected; the loot shows up in the gains alone.
        Assert.Equal(new[] { 10 }, tips);

        // an uncollected coin returns to the pool after its lifetime
        _game.RunSeconds(2.5);
        var left = pool.SpawnObject<DroppedMoneyBehaviour>(ObjectType.TipMoney, here + new Vector3(0, 0, 8), Quaternion.Identity)!;
        left.Initialize("Thief", 30);
        _game.RunSeconds(20.5);
        Assert.False(left.GameObject.ActiveSelf);
        // Returning to the pool resets the coin, here from 30 to the template's 10, even when
        // nobody collected it.
        Assert.Equal(10, left.MoneyValue);
        Assert.Equal("", left.SourceType);
    }
}
