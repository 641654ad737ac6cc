namespace Lodgora.Engine;

/// <summary>A text that shows a localisation term and re-reads it when the language changes.</summary>
public sealed class LocalizedText : Component
{
    public string Term = "";
    private Text? _text;

    protected internal override void OnEnable()
    {
        Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Localization.LanguageChanged -= Refresh;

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
            Localization.LanguageChanged -= Refresh;
            return;
        }
        _text ??= GetComponent<Text>();
        if (_text is null || Term.Length == 0) return;
        _text.Value = Localization.Get(Term);
        _text.RightToLeft = Localization.IsRightToLeft;
    }
}
