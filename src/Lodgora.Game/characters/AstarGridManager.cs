using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Keeps the grid obstacles that come and go in play (placed furniture, staff buildings) and re-tests the walking
/// grid over an obstacle's area whenever one arrives or leaves, so the characters' paths see it.
/// </summary>
public class AstarGridManager : SingletonBehaviour<AstarGridManager>
{
    private readonly List<AstarTriggerBehaviour> _astarTriggerBehaviours = new();
    private Bounds _gou;
    private bool _hasUpdate;

    public IReadOnlyList<AstarTriggerBehaviour> AstarTriggerBehaviours => _astarTriggerBehaviours;

    /// <summary>The area of the last grid refresh (none before the first).</summary>
    public Bounds? LastUpdateBounds => _hasUpdate ? _gou : null;

    public void Add(AstarTriggerBehaviour marker)
    {
        if (!_astarTriggerBehaviours.Contains(marker)) _astarTriggerBehaviours.Add(marker);
        UpdateGrid(marker, true);
    }

    public void Remove(AstarTriggerBehaviour marker)
    {
        UpdateGrid(marker, false);
        _astarTriggerBehaviours.Remove(marker);
    }

    /// <summary>
    /// Re-tests the grid over the marker's recorded bounds against the colliders present now (whether the obstacle
    /// came or went makes no difference). Each zone has its own graph; only the one under the bounds changes.
    /// </summary>
    public void UpdateGrid(AstarTriggerBehaviour marker, bool isAdded)
    {
        _gou = marker.UpdateBounds;
        _hasUpdate = true;
        if (!AStarManager.HasInstance || AStarManager.Instance is not { } paths) return;
        Refresh(paths.GetGraph(Map.Normal));
        Refresh(paths.GetGraph(Map.Summer));
        Refresh(paths.GetGraph(Map.Winter));
    }

    private void Refresh(GridGraph? graph)
    {
        if (graph is not null && graph.IsScanned) graph.UpdateGraph(_gou);
    }
}
