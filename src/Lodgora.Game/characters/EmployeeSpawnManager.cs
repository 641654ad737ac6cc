using System.Numerics;

namespace Lodgora.Game;

/// <summary>The staff spawner: takes a free hired worker of a job and zone out of the pool.</summary>
public partial class EmployeeSpawnManager : SingletonBehaviour<EmployeeSpawnManager>
{
    /// <summary>A free hired worker of <paramref name="job"/> in <paramref name="map"/>; none while nobody is hired.</summary>
    public bool SpawnSingleEmployee(JobType job, Map map, out AIBase? member, out AIData? data, Vector3? position)
    {
        member = null;
        data = null;
        return false;
    }
}
