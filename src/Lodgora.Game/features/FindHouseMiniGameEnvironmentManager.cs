using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The good and the bad house the couple ends up in front of.</summary>
public partial class FindHouseMiniGameEnvironmentManager : SingletonBehaviour<FindHouseMiniGameEnvironmentManager>
{
    [SerializeField] private GameObject? _goodHouse = null;
    [SerializeField] private GameObject? _badHouse = null;

    private readonly List<GameObject> _environments = new();

    public GameObject? GoodHouse => _goodHouse;
    public GameObject? BadHouse => _badHouse;

    public void Prepare()
    {
        _environments.Clear();
        if (_goodHouse is not null) _environments.Add(_goodHouse);
        if (_badHouse is not null) _environments.Add(_badHouse);
        Hide();
    }

    /// <summary>Shows the good house after a right last answer, else the bad one.</summary>
    public void Show(bool good)
    {
        _goodHouse?.SetActive(good);
        _badHouse?.SetActive(!good);
    }

    public void Hide()
    {
        foreach (var e in _environments) e.SetActive(false);
    }
}
