/*
 * Checks in what order and at what moment PopupManager brings out registered popups. Register puts
 * an entry on the wait list instead of opening it; the front entry opens at the end of a frame
 * once no popup is active, the active panel does not blacklist it and ShouldOpenPopup is on. Stack
 * entries go to the front and queue entries to the back, though a queue request made while the
 * front entry is held back can land in front. The tests read the outcome mostly through
 * DrainPopups and RunUntilPopupOpened.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Navigation;

public class PopupManagerTests
{
    /// <summary>
    /// Each registration is a type and a kind, S for stack and Q for queue. In "A:S B:Q C:S D:Q", A
    /// waits alone, B goes behind it, C goes to the front and D to the end, which gives C A B D.
    /// </summary>
    [Theory]
    [InlineData("A:S B:S", "B A")]
    [InlineData("A:Q B:Q", "A B")]
    [InlineData("A:Q B:Q C:S", "C A B")]
    [InlineData("A:S B:Q C:S D:Q", "C A B D")]
    public void Waiting_popups_come_out_stack_first_then_queue_in_order(string registrations, string expected)
    {
        using var s = new NavTestScene();
        foreach (var r in registrations.Split(' '))
        {
            var parts = r.Split(':');
            // GetPopupView gives null for an unknown type, so a type that appears twice in the
            // string would still be defined only once.
            if (s.Popups.GetPopupView(parts[0]) is null) s.AddPopup(parts[0]);
            s.Popups.Register(parts[0], parts[1] == "S" ? NavigationType.Stack : NavigationType.Queue);
        }
        // No frame has run since the first registration, so the whole list is in place before the
        // manager picks from it.
        Assert.Null(s.ActivePopup);
        Assert.Equal(expected.Split(' '), s.DrainPopups());
    }

    [Fact]
    public void A_registration_opens_at_the_end_of_the_next_frame_and_waits_while_a_popup_is_open()
    {
        using var s = new NavTestScene();
        s.AddPopup("A");
        s.AddPopup("B");
        s.DuringFrame(() => s.Popups.Register("A"));
        Assert.Null(s.ActivePopup);
        s.Host.Step();
        Assert.Equal("A", s.ActivePopup);
        Assert.Equal("A", s.RunUntilPopupOpened());
        s.Popups.Register("B");
        // A full second gives B ample time to open wrongly over A.
        s.Host.RunSeconds(1);
        Assert.Equal("A", s.ActivePopup);
        s.Popups.Close();
        Assert.Equal("B", s.RunUntilPopupOpened());
    }

    [Fact]
    public void A_popup_blacklisted_for_the_active_panel_waits_for_the_next_panel_and_the_dim_background_goes()
    {
        using var s = new NavTestScene();
        s.AddPanel(GameContentTypes.LoadingPanel);
        s.AddPanel(GameContentTypes.InGamePanel);
        s.AddPopup("A");
        s.AddPopup("X");
        // The key is a panel type, and the list holds the popups that must not open while that
        // panel is active.
        s.Popups._panelBlackListDictionary[GameContentTypes.LoadingPanel] = new ListContainer(["X"]);
        s.Panels.Open(GameContentTypes.LoadingPanel);

        // A is shown (dim background on), X waits behind it; when A closes X is held back.
        s.Popups.Register("A");
        Assert.Equal("A", s.RunUntilPopupOpened());
        s.Popups.Register("X", NavigationType.Queue);
        Assert.True(s.Blacken.IsBackgroundShown);
        s.Popups.Close();
        s.Host.RunSeconds(1);
        Assert.Null(s.ActivePopup);
        // Held back means still waiting, not dropped. The background has to go all the same, as it
        // would otherwise dim a panel with no popup on it.
        Assert.True(s.Popups.ExistsInQueue("X"));
        Assert.False(s.Blacken.IsBackgroundShown);

        // The panel change alone gets the list moving again; X is not registered a second time.
        s.Panels.ChangePanel(GameContentTypes.InGamePanel);
        Assert.Equal("X", s.RunUntilPopupOpened());
        Assert.True(s.Blacken.IsBackgroundShown);
    }

    [Fact]
    public void A_queue_registration_behind_a_blacklisted_front_entry_turns_stack_and_opens()
    {
        using var s = new NavTestScene();
        s.AddPanel(GameContentTypes.LoadingPanel);
        s.AddPopup("X");
        s.AddPopup("B");
        s.Popups._panelBlackListDictionary[GameContentTypes.LoadingPanel] = new ListContainer(["X"]);
        s.Panels.Open(GameContentTypes.LoadingPanel);
        s.Popups.Register("X");
        s.Host.RunSeconds(0.5);
        Assert.Null(s.ActivePopup);
        // The params object is kept because Register changes it: a queue place behind the blocked
        // X would leave B waiting as well, so its type becomes Stack and it opens ahead of X.
        var b = new PopupParams("B", NavigationType.Queue);
        s.Popups.Register(b);
        Assert.Equal(NavigationType.Stack, b.NavigationType);
        Assert.Equal("B", s.RunUntilPopupOpened());
    }

    [Fact]
    public void The_no_duplicate_list_drops_a_second_request_while_the_popup_is_open_or_waiting()
    {
        using var s = new NavTestScene();
        VorLog.IsDebugModeOn = true;
        s.AddPopup("N");
        s.AddPopup("M");
        s.Popups._noDuplicateList.List.Add("N");
        s.Popups.Register("N");
        s.Popups.Register("N");
        Assert.True(s.Host.LogContains("Same content with type N exists in queue. Discarding..."));
        Assert.Equal(1, s.Popups.WaitingCount);
        Assert.Equal("N", s.RunUntilPopupOpened());
        s.Popups.Register("N");
        s.Popups.Register("M");
        s.Popups.Register("M");
        // The open N is no longer on the wait list and its repeat was dropped. M is not on the
        // no-duplicate list, so both of its entries stay, which makes 2.
        Assert.Equal(2, s.Popups.WaitingCount);
        Assert.Equal(["N", "M", "M"], s.DrainPopups());
    }

    [Fact]
    public void Restore_shows_a_closed_popup_again_with_its_last_params_and_refuses_one_never_opened()
    {
        using var s = new NavTestScene();
        VorLog.IsDebugModeOn = true;
        var a = s.AddPopup("A");
        s.AddPopup("Never");
        var p = new PopupParams("A", NavigationType.Stack);
        s.Popups.Register(p);
        Assert.Equal(["A"], s.DrainPopups());

        Assert.False(s.Popups.Restore("Never"));
        Assert.True(s.Host.LogContains("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!"));
        Assert.True(s.Popups.IsQueueStackEmpty);

        Assert.True(s.Popups.Restore("A", 7));
        Assert.Equal("A", s.RunUntilPopupOpened());
        // It must be the same instance: Restore uses the params of the last opening and does not
        // build new ones.
        Assert.Same(p, a.Params);
    }

    [Fact]
    public void AllPopupsClosed_comes_once_after_the_last_waiting_popup_closed()
    {
        using var s = new NavTestScene();
        s.AddPopup("A");
        s.AddPopup("B");
        // A counter and not a flag, so an event raised too early, after B while A still waits,
        // would show as a second count.
        int count = 0;
        s.Popups.AllPopupsClosed += () => count++;
        s.Popups.Register("A");
        s.Popups.Register("B");
        Assert.Equal(["B", "A"], s.DrainPopups());
        s.Host.RunSeconds(1);
        Assert.Equal(1, count);
        Assert.False(s.Blacken.IsBackgroundShown);
    }

    [Fact]
    public void ShouldOpenPopup_off_piles_registrations_up_until_switched_on()
    {
        using var s = new NavTestScene();
        s.AddPopup("A");
        s.AddPopup("B");
        s.Popups.ShouldOpenPopup = false;
        s.Popups.Register("A", NavigationType.Queue);
        // Both are asked for as queue entries, yet B comes out first below: while opening is
        // switched off, the second request lands in front of A.
        s.Popups.Register("B", NavigationType.Queue);
        s.Host.RunSeconds(1);
        Assert.Null(s.ActivePopup);
        Assert.False(s.Blacken.IsBackgroundShown);
        s.Popups.ShouldOpenPopup = true;
        Assert.Equal(["B", "A"], s.DrainPopups());
    }

    [Fact]
    public void Open_over_an_open_popup_puts_the_first_back_on_the_wait_list_and_keeps_the_manager_consistent()
    {
        using var s = new NavTestScene();
        var a = s.AddPopup("A");
        var b = s.AddPopup("B");
        s.AddPopup("C");
        bool aClosedCallback = false;
        s.Popups.Register(new PopupParams("A", NavigationType.Stack) { CloseCallback = _ => aClosedCallback = true });
        s.Popups.Register("C", NavigationType.Queue);
        Assert.Equal("A", s.RunUntilPopupOpened());

        // Open goes past the wait list and puts B in A's place at once. A counts as set aside and
        // not as closed, so its callback stays silent and its entry returns to the front, ahead of
        // C.
        Assert.Same(b, s.Popups.Open("B"));
        Assert.False(a.IsShown);
        Assert.False(aClosedCallback);
        Assert.Equal("B", s.RunUntilPopupOpened());
        Assert.Equal(["A", "C"], s.Popups.Waiting.Select(e => e.Params.ContentType));

        // A later close of A (already hidden) can no longer clear B from the manager.
        a.ClosePopupNow();
        Assert.Same(b, s.Popups.ActivePopupView);

        s.Popups.Close();
        Assert.Equal(["A", "C"], s.DrainPopups());
        // By now A has been shown again and closed, so the callback given with its first
        // registration must have run.
        Assert.True(aClosedCallback);
    }
}
