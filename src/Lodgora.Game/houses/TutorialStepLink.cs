using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Finds the tutorial step a house part names by id. Houses are templates of their own, nested in the level that
/// holds the tutorial steps, so a house names its steps by id and links them when it starts.
/// </summary>
public static class TutorialStepLink
{
    /// <summary><paramref name="step"/> when set, else the scene's step with that id, else none.</summary>
    public static TutorialStep? Resolve(TutorialStep? step, string? id)
    {
        if (step is not null || string.IsNullOrEmpty(id)) return step;
        return Find(id);
    }

    // apart from the check above: a lambda there would make its closure at every call, linked or not
    private static TutorialStep? Find(string id) => World.Current.FindObjectsOfType<TutorialStep>(true).FirstOrDefault(s => s.TutorialId == id);
}
