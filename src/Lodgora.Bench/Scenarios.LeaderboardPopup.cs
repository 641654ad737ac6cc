/*
 * Compares the game's frame time without and with the leaderboard popup, using a full board from
 * an in-process server. The game is first stepped until its boards are updated and any overlay is
 * closed, then the plain scene is measured, and the popup is opened and measured on the same host
 * while Drag moves its list. The waits are bounded, so a board that never becomes ready does not
 * hang the run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.GameMaster;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddLeaderboardScenario() => All.Add(new Scenario("leaderboard_popup", LeaderboardPopupFrames));

    /// <summary>
    /// The game headless against the in-process server with a 50-row League board: the frame without the popup,
    /// then with the popup open and its list dragged every frame (rows recycle, the pinned own row comes and goes),
    /// the countdown and the money counter running.
    /// </summary>
    private static IEnumerable<(string, string)> LeaderboardPopupFrames(int frames)
    {
        var results = new List<(string, string)>();
        var serverDir = Directory.CreateTempSubdirectory("lodgora-bench-lb-");
        var server = GameMasterServer.StartAsync(new GameMasterOptions { Port = 0, DataDir = serverDir.FullName }).GetAwaiter().GetResult();
        // Equal bounds fix the number of rivals at 49, which with the player makes 50 rows.
        server.Config.RivalsMin = server.Config.RivalsMax = 49;
        try
        {
            using var host = StartGame(server, out _);
            // IsInitialized is tested first because Instance is dereferenced after it; All is also
            // true for an empty set of boards.
            bool Ready() => LeaderboardControllerTavo.IsInitialized && LeaderboardControllerTavo.Instance!.Leaderboards.All(b => b.RankingState == RankingState.Updated);
            for (int i = 0; i < 1200 && !Ready(); i++) host.Step(1f / 60f);
            PlayerData.GainCurrency(1500, "House");
            for (int i = 0; i < 120; i++) host.Step(1f / 60f);
            // An overlay still open would be part of both measurements, so it is closed and given
            // 60 steps before the baseline.
            if (Nav.Overlay?.ActiveView is not null) Nav.Overlay.Close();
            for (int i = 0; i < 60; i++) host.Step(1f / 60f);
            int measured = Math.Min(frames, 1200);
            results.AddRange(MeasureFrames("leaderboard_scene_frame", host, measured));

            Nav.Popup!.Register(new PopupParams(LeaderboardPopup.Content, NavigationType.Stack));
            LeaderboardPopup? popup = null;
            for (int i = 0; i < 600; i++)
            {
                host.Step(1f / 60f);
                popup = Nav.Popup.ActivePopupView as LeaderboardPopup;
                // Pages must hold an entry because Pages[0] is read below, and waiting for the
                // animation to end keeps the opening out of the popup's figures.
                if (popup is { IsAnimating: false, ContentInitialized: true, Pages.Count: > 0 }) break;
            }
            var list = popup?.Pages[0].Scroller;
            var content = list?.Scroller?.Scroller?.Content;
            if (content is null)
            {
                // Only the scene figures are returned in this case; the finally block still cleans
                // up.
                Console.WriteLine("leaderboard: the popup did not open");
                return results;
            }
            Console.WriteLine($"leaderboard: {list!.Data.Count} entries, player at {list.PlayerIndex}");
            // The furthest scroll offset is the content height less the visible height, or 0 when
            // the whole list fits.
            float max = MathF.Max(0, content.Size.Y - ((RectTransform)list.Transform).Rect.Height);
            int frame = 0;
            // a drag up and down the whole list, 4 s each way
            void Drag()
            {
                // A triangle wave over 480 calls: call 120 gives t = 0.5 and half of max, 240
                // gives max, 360 gives t = 1.5 and half again, and 480 is back at 0.
                float t = (frame++ % 480) / 240f;
                float y = (t <= 1 ? t : 2 - t) * max;
                content.AnchoredPosition = new Vector2(0, y);
            }
            results.AddRange(MeasureFrames("leaderboard_popup_frame", host, measured, Drag));
        }
        finally
        {
            Prefs.Store = PreferencesStore.InMemory();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { serverDir.Delete(true); } catch (IOException) { }
        }
        return results;
    }
}
