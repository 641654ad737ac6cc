using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

/// <summary>The rank-up step of the tutorial as the HUD plays it: hand on the rank button, then on the prize box.</summary>
public sealed class RankUpTutorialTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static RankPanelButtonElement RankButton => Component.FindObjectOfType<RankPanelButtonElement>(true)!;
    private static PhoneRankPanelComponent Phone => Component.FindObjectOfType<PhoneRankPanelComponent>(true)!;
    private static MapPanelButtonElement MapButton => Component.FindObjectOfType<MapPanelButtonElement>(true)!;
    private static TutorialManager Tutorial => TutorialManager.Instance!;
    private static PlayerMovementController Walker => Component.FindObjectOfType<PlayerController>()!.PlayerMovementController!;

    /// <summary>A save whose tutorial stands just before the rank-up step, with the given stars earned.</summary>
    private void SaveBeforeTheRankUpStep(int stars)
    {
        new TownRun(_game);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest",
            "T06_GuestPays", "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture");
        PlayerData.TotalRankScore = stars;
        _game.Restart();
    }

    [Fact]
    public void TheStepFreezesThePlayerClosesThePhonesAndLeadsTheHandFromTheRankButtonToTheBox()
    {
        SaveBeforeTheRankUpStep(30);

        // the rank phone is open when the step comes up (the tutorial starts its first open step 2 s after the start)
        var start = new StartupRun(_game);
        start.RunToLateInitialized();
        Assert.True(_game.Host.RunUntil(() => !start.Scene.Crossfade.IsCovering, 3));
        Assert.False(Tutorial.CurrentStep == Tutorial.RankUpTutorialStep);
        RankButton.OpenRankPanel();
        Assert.True(_game.Host.RunUntil(() => Phone.IsOpen, 1));
        Assert.True(_game.Host.RunUntil(() => Tutorial.CurrentStep == Tutorial.RankUpTutorialStep, 4));

        Assert.False(Phone.IsOpen);
        Assert.True(Walker.IsStopped);
        Assert.True(RankButton.TutorialMask!.ActiveSelf);
        Assert.False(RankButton.PrizeBoxTutorialMask!.ActiveSelf);
        Assert.False(MapButton.ButtonShown);
        Assert.True(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        _game.RunSeconds(0.6);

        // a tap on the button: the phone opens with the box ready and the hand moves onto the box
        _game.Host.Tap(RankButton.GameObject);
        Assert.True(_game.Host.RunUntil(() => Phone.IsOpen, 1));
        _game.RunSeconds(0.6);
        Assert.True(PlayerData.ClaimPrizeBox);
        Assert.False(RankButton.TutorialMask.ActiveSelf);
        Assert.True(RankButton.PrizeBoxTutorialMask.ActiveSelf);
        Assert.Same(Phone.PrizeBox!.TutorialMask, RankButton.PrizeBoxTutorialMask);

        // closed without the box: the hand is back on the button, and the next opening moves it onto the box again
        Phone.Close();
        _game.RunSeconds(0.6);
        Assert.True(RankButton.TutorialMask.ActiveSelf);
        Assert.False(RankButton.PrizeBoxTutorialMask.ActiveSelf);
        Assert.True(Walker.IsStopped);
        _game.Host.Tap(RankButton.GameObject);
        Assert.True(_game.Host.RunUntil(() => Phone.IsOpen, 1));
        _game.RunSeconds(0.6);
        Assert.True(RankButton.PrizeBoxTutorialMask.ActiveSelf);

        // a tap on the box claims at once; the hand goes, the player walks again and 2 s later the step is done
        _game.Host.Tap(Phone.PrizeBox.ReadyBox!.Transform.Parent!.GameObject);
        _game.Step();
        Assert.False(Walker.IsStopped);
        Assert.False(RankButton.PrizeBoxTutorialMask.ActiveSelf);
        Assert.Equal(1, PlayerData.PrizeBoxLevel);
        _game.RunSeconds(2.7);
        Assert.True(Tutorial.RankUpTutorialStep!.IsTutorialCompleted);
        Assert.False(Phone.IsOpen);
        Assert.True(MapButton.ButtonShown);
        Assert.False(TutorialUIMaskBehaviour.IsTutorialMaskActive());
    }

    [Fact]
    public void AStepThatStartsBeforeTheFirstBoxLeavesThePlayerFreeUntilTheStarsEarnIt()
    {
        SaveBeforeTheRankUpStep(12);
        new TownRun(_game);
        Assert.Same(Tutorial.RankUpTutorialStep, Tutorial.CurrentStep);
        Assert.False(Walker.IsStopped);
        Assert.False(RankButton.TutorialMask!.ActiveSelf);
        Assert.False(TutorialUIMaskBehaviour.IsTutorialMaskActive());

        // the next stars (two guests' votes) earn the first box: now the step guides as usual
        PlayerData.TotalRankScore += 10;
        PlayerData.RealRankScore += 10;
        PlayerData.TotalVoteCount += 2;
        _game.Step();
        Assert.True(Walker.IsStopped);
        Assert.True(RankButton.TutorialMask.ActiveSelf);
        Assert.True(RankButton.BadgeShown);
    }
}
