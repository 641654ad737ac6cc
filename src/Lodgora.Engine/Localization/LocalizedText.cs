namespace Lodgora.Engine;

/// <summary>A text that shows a localisation term and re-reads it when the language changes.</summary>
public sealed class LocalizedText : Component, IListedComponent
{
    public string Term = "";
    private Text? _text;

    // the run keeps its enabled texts in a list, refreshed when the language changes
    private int _listIndex = -1;

    int IListedComponent.ListIndex { get => _listIndex; set => _listIndex = value; }
    internal int ListIndex => _listIndex;

    protected internal override void OnEnable()
    {
        Localization.Listen(this);
        Refresh();
    }

    protected internal override void OnDisable() => Localization.StopListening(this);

    public void SetTerm(string term)
    {
        Term = term;
        Refresh();
    }

    public void Refresh()
    {
        // A text of a world that is no longer running stops listening (its world never disabled it).
        if (!Alive(this) || !World.HasCurrent || !ReferenceEquals(World, World.Current))
        {
            if (Alive(_gameObject)) Localization.StopListening(this);
            return;
        }
        _text ??= GetComponent<Text>();
        if (_text is null || Term.Length == 0) return;
        _text.Value = Localization.Get(Term);
        _text.RightToLeft = Localization.IsRightToLeft;
    }
}
