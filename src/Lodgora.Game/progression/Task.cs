namespace Lodgora.Game;

/// <summary>One task of the guided task chain.</summary>
public partial class Task
{
    public event Action<Task>? TaskCompleted;

    public virtual bool IsTaskCompleted { get; protected set; }

    protected void Complete()
    {
        IsTaskCompleted = true;
        TaskCompleted?.Invoke(this);
    }
}
