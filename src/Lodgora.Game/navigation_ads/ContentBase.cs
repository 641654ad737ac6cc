using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of every screen: a scene object that its manager shows (activates) and hides (deactivates). The
/// popup, overlay and panel bases decide when <see cref="OnOpened"/> and <see cref="OnClosed"/> run.
/// </summary>
public abstract class ContentBase : Component
{
    public string ContentType { get; protected set; } = "";
    public ContentParams? Params { get; protected set; }
    public Action? OpenCallback { get; set; }
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>The screen's outcome, handed to <see cref="Closed"/> and the opener's close callback. The base never sets it.</summary>
    public bool IsSuccess { get; set; }

    public event Action? Opening;
    public event Action? Opened;
    public event Action? Closing;
    public event Action<bool>? Closed;

    /// <summary>True while the screen object is shown.</summary>
    public bool IsShown => Alive(GameObject) && GameObject.ActiveSelf;

    public virtual void Initialize(ContentParams parameters)
    {
        Params = parameters;
        OpenCallback = parameters.OpenCallback;
        CloseCallback = parameters.CloseCallback;
        ContentType = parameters.ContentType;
    }

    public virtual void Open(ContentParams parameters)
    {
        Initialize(parameters);
        InternalActivateContent();
    }

    /// <summary>Shows the screen object, then raises <see cref="Opening"/>.</summary>
    public void InternalActivateContent()
    {
        GameObject.SetActive(true);
        OnOpening();
    }

    public void OnOpening() => Opening?.Invoke();

    public virtual void UpdateContent(ContentParams parameters) => Initialize(parameters);

    public bool UpdateView(ContentParams parameters)
    {
        UpdateContent(parameters);
        return true;
    }

    public virtual void Close() => DeactivateContent();

    /// <summary>The plain close of every screen: raises <see cref="Closing"/>, then hides the object.</summary>
    protected void DeactivateContent()
    {
        Closing?.Invoke();
        GameObject.SetActive(false);
    }

    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    public virtual void OnClosed()
    {
        bool success = IsSuccess;
        Closed?.Invoke(success);
        CloseCallback?.Invoke(success);
    }
}
