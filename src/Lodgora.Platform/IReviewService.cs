namespace Lodgora.PhoneServices;

/// <summary>What the store hands out for one review flow; it is used once, by the launch.</summary>
public sealed record ReviewInfo(string Id);

/// <summary>The store's in-app review flow, in two steps: the review information, then the flow launched with it.</summary>
public interface IReviewService
{
    /// <summary>Asks for the review information; <paramref name="onAnswer"/> later gets it, or the error's name (then no information).</summary>
    void RequestReviewInfo(Action<ReviewInfo?, string?> onAnswer);
    /// <summary>Launches the flow; <paramref name="onDone"/> later gets null, or the error's name. Whether a dialog showed is the store's own.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action<string?> onDone);
}

/// <summary>The review flow "runs" (logged) and answers later; a test may make either step fail with an error name.</summary>
public sealed class StandInReview(int seed = 1) : StandInService("Review", seed), IReviewService
{
    /// <summary>Review flows launched.</summary>
    public int Requests { get; private set; }

    /// <summary>The error the information request answers with, or null.</summary>
    public string? RequestError { get; set; }

    /// <summary>The error the launch answers with, or null.</summary>
    public string? LaunchError { get; set; }

    public void RequestReviewInfo(Action<ReviewInfo?, string?> onAnswer)
    {
        Call("RequestReviewInfo");
        string? error = RequestError;
        var info = error is null ? new ReviewInfo(NewId(6)) : null;
        After(Delay, () => onAnswer(info, error));
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<string?> onDone)
    {
        Requests++;
        Call("LaunchReviewFlow");
        string? error = LaunchError;
        After(Delay, () => onDone(error));
    }
}
