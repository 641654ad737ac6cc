namespace Lodgora.Game;

/// <summary>The kinds of a house's fixed step chains.</summary>
public enum CombinedActionType
{
    PayLeaveExit = 0,
    LeaveExit = 1,
    ReachEnter = 2,
    StealAndEscape = 3,
    EmployeeExit = 4,
}
