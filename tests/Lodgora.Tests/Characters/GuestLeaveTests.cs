/*
 * Covers the ways a guest's stay is cut short: a single forced leave, repeated forced leaves, and
 * a thief returned to the pool. The tests admit a guest through HouseRun, advance game time, then
 * call LeaveNow or ReturnToPool and look at the actions, counters and lists left behind. Guest
 * objects are reused, so state or delayed steps of one stay must not reach the next guest.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Characters;

public sealed class GuestLeaveTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Advances the game in steps of 0.05 s and checks the condition before each one. It returns
    /// silently when the time runs out, so the asserts after a call must notice that the condition
    /// was not met.
    /// </summary>
    private void RunUntil(Func<bool> done, double seconds = 60)
    {
        for (double t = 0; t < seconds && !done(); t += 0.05) _game.RunSeconds(0.05);
    }

    [Fact]
    public void A_guest_sent_away_with_nothing_else_queued_walks_to_the_desk_first_pays_and_votes()
    {
        var run = new HouseRun(_game);
        var stack = run.House.GetComponentInChildren<PayHo>(true)!.MoneyStack!;
        int before = stack.StackAmount;
        var guest = run.AdmitGuest("Ada", stay: 300f, offer: 120);
        int votes = 0;
        guest.CustomerVoteSent += () => votes++;
        // Waits until the guest has finished two actions and is busy with another, so that the
        // leave interrupts a running interaction.
        RunUntil(() => guest.CompletedActions.Count >= 2 && guest.AIStateController!.CurrentState == StateType.Interaction);
        Assert.Single(guest.ActiveActions);

        guest.LeaveNow();
        // Read without advancing time: LeaveNow itself has to make Pay the current action.
        Assert.Equal("Pay", guest.CurrentAction!.Name);
        RunUntil(() => !guest.GameObject.ActiveSelf, 120);

        // Drops what was completed before Pay, leaving just the steps that the forced leave
        // caused.
        var after = guest.CompletedActions.Select(a => a.Name).SkipWhile(n => n != "Pay").ToList();
        Assert.Equal(new[] { "Pay", "Leave" }, after);
        Assert.Equal(before + 120, stack.StackAmount);
        Assert.Equal(1, votes);
        Assert.Equal(1, guest.ForceLeaveCounter);
    }

    [Fact]
    public void The_seventh_forced_leave_pools_the_guest_and_no_deferred_step_of_that_stay_touches_it_again()
    {
        var run = new HouseRun(_game);
        var guest = run.AdmitGuest("Bo", stay: 300f, offer: 100);
        _game.RunSeconds(0.5);
        int left = 0;
        guest.AiLeft += _ => left++;
        // Six calls must leave the guest active; the seventh, below, pools it at once.
        for (int i = 0; i < 6; i++) guest.LeaveNow();
        Assert.True(guest.GameObject.ActiveSelf);
        // an idle step of this stay is pending when the seventh call pools the guest
        guest.AIStateController!.SwitchState(StateType.Idle);
        guest.LeaveNow();
        Assert.False(guest.GameObject.ActiveSelf);
        Assert.Equal(1, left);
        // A step holding an earlier stay number must find that it no longer matches.
        Assert.False(guest.IsStay(guest.Stay - 1));

        // the pool hands the same object to a new guest before the old stay's step could run
        var next = run.AdmitGuest("Cy", stay: 300f, offer: 90);
        // Without the same object being reused, the checks below would prove nothing about
        // leftovers.
        Assert.Same(guest, next);
        var firstStep = next.CurrentAction;
        // Time for a leftover idle step to fire; if it did, it could replace the new guest's first
        // action.
        _game.RunSeconds(0.15);
        Assert.Equal("Reach", firstStep!.Name);
        Assert.Same(firstStep, next.CurrentAction);
        Assert.Equal(0, next.ForceLeaveCounter);
        RunUntil(() => next.CompletedActions.Count >= 2, 30);
        Assert.Equal(new[] { "Reach", "Enter" }, next.CompletedActions.Take(2).Select(a => a.Name));
    }

    [Fact]
    public void An_escaped_thiefs_theft_leaves_both_trouble_lists()
    {
        var run = new HouseRun(_game);
        var thief = run.AdmitGuest("Sid", stay: 300f, offer: 0, job: JobType.Thief);
        _game.RunSeconds(0.5);
        var manager = AIInteractionManager.Instance!;
        var theft = run.House.OnTroubleStarted(InteractionType.Steal, JobType.Thief, thief.AIInteractionController, AIInteractionManager.DEFAULT_TROUBLE_TIME)!;
        Assert.Contains(theft, manager.ActiveTroubles);

        thief.ReturnToPool();
        Assert.DoesNotContain(theft, manager.ActiveTroubles);
        Assert.DoesNotContain(theft, manager.AvailableTroubles);
        // The countdown has to stop too, not just the list entries go.
        Assert.False(CoroutineController.IsCoroutineRunning(theft.CountdownKey));
    }
}
