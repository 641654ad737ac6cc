using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Small helpers of the leaderboard client: a form POST with the client's transport settings (no chunked transfer,
/// no continue wait, the 10-second time-out) that hands the finished request to a success or a failure action, and a
/// pick from a list that is always the same for the same player.
/// </summary>
public static class LeaderboardExtensions
{
    /// <summary>Posts the form; status 200 calls <paramref name="onSuccess"/> with the finished request, anything else <paramref name="onFailure"/>.</summary>
    public static IEnumerator SendRequest(WebForm form, string address, Action<WebRequest>? onSuccess, Action<WebRequest>? onFailure)
    {
        using var request = VorGm.Post(address, form, CorGmLeaderboard.RequestTimeoutSeconds);
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        if (request.ResponseCode == 200) onSuccess?.Invoke(request);
        else onFailure?.Invoke(request);
    }

    /// <summary>The same as <see cref="SendRequest(WebForm, string, Action{WebRequest}?, Action{WebRequest}?)"/>, passing the board ids on.</summary>
    public static IEnumerator SendRequest(WebForm form, string address, Action<WebRequest, int[]>? onSuccess, Action<WebRequest, int[]>? onFailure, int[] leaderboardIds)
        => SendRequest(form, address,
            onSuccess is null ? null : r => onSuccess(r, leaderboardIds),
            onFailure is null ? null : r => onFailure(r, leaderboardIds));

    /// <summary>An element of the list at an index drawn from a generator seeded with the low 32 bits of the player's id.</summary>
    public static T RandomPlayerSpecific<T>(LeaderboardProfile profile, IReadOnlyList<T> list)
        => list[new Random(unchecked((int)profile.playerId)).Next(list.Count)];
}
