using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The staff spawner: takes a free hired worker of a job and zone out of the pool.</summary>
public partial class EmployeeSpawnManager : SingletonBehaviour<EmployeeSpawnManager>
{
    private sealed class HireState { public Action<JobType, Map>? Hired; }
    private static HireState Hires => World.Current.Services.Get<HireState>();

    /// <summary>Raised after a hire updated the staff records.</summary>
    public static event Action<JobType, Map>? EmployeeHired { add => Hires.Hired += value; remove => Hires.Hired -= value; }

    public static void RaiseEmployeeHired(JobType job, Map map) => Hires.Hired?.Invoke(job, map);

    /// <summary>A free hired worker of <paramref name="job"/> in <paramref name="map"/>; none while nobody is hired.</summary>
    public bool SpawnSingleEmployee(JobType job, Map map, out AIBase? member, out AIData? data, Vector3? position)
    {
        member = null;
        data = null;
        return false;
    }
}
