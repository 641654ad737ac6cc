namespace Lodgora.Game;

/// <summary>Base of the staff kinds: a staff member does not occupy the points it walks to.</summary>
public partial class EmployeeBase : AIBase
{
    /// <summary>The work-speed upgrade's duration for this member's interactions (none: the points' own).</summary>
    public float? WorkSpeedOverride;
}
