using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Loads and starts the playable level: the template "Levels/Level_" followed by the level-list entry of the
/// player's level, created under the scene and initialised through its <see cref="LevelBehaviour"/>.
/// </summary>
public partial class InGameController : SingletonBehaviour<InGameController>
{
    private sealed class RunState
    {
        public Action? GameStarted;
        public Action<bool>? GameEnded;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public const string LevelPathPrefix = "Levels/Level_";

    /// <summary>The wait between a level's completion and the level-end panel, in game seconds.</summary>
    public const float LevelEndPanelDelay = 1f;

    /// <summary>The level names, in order; the player's level picks one, repeating the list.</summary>
    [SerializeField] private List<string> _levelList = new();

    /// <summary>The HUD panel (scene wiring); the level also finds it on its own.</summary>
    [SerializeField] private InGamePanel? _inGamePanel;

    /// <summary>Raised when the level has been started.</summary>
    public static event Action? GameStarted { add => S.GameStarted += value; remove => S.GameStarted -= value; }

    /// <summary>
    /// Raised with the level's result once the player is done with the level-end panel (its completion
    /// callback); the start-up controller's level-end path hears it.
    /// </summary>
    public static event Action<bool>? GameEnded { add => S.GameEnded += value; remove => S.GameEnded -= value; }

    public IReadOnlyList<string> Levels => _levelList;

    /// <summary>The root of the created level.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    public Camera? MainCam { get; private set; }

    /// <summary>The HUD panel: the scene's wiring, else the one the level found.</summary>
    public InGamePanel? InGamePanel => _inGamePanel is not null && Alive(_inGamePanel) ? _inGamePanel : CurrentLevel?.InGamePanel;

    protected override void OnAwake()
    {
        MainCam = Camera.Main;
        LevelBehaviour.Completed += OnLevelCompleted;
    }

    protected override void OnDestroy() => LevelBehaviour.Completed -= OnLevelCompleted;

    private void OnLevelCompleted(bool isSuccess, int earnedCoin) => StartRoutine(EndOfLevel(isSuccess, earnedCoin));

    /// <summary>The end of a level: a second later the level-end panel replaces the HUD; its completion ends the game.</summary>
    private IEnumerator EndOfLevel(bool isSuccess, int earnedCoin)
    {
        yield return new WaitForSeconds(LevelEndPanelDelay);
        Log.Info("GameoverPanel");
        Nav.Panel?.ChangePanel(new GameOverPanelParams(isSuccess, earnedCoin, () => S.GameEnded?.Invoke(isSuccess)));
    }

    /// <summary>Sets the level names (scene building).</summary>
    public void SetLevelList(IEnumerable<string> levels)
    {
        _levelList.Clear();
        _levelList.AddRange(levels);
    }

    public void SetInGamePanel(InGamePanel? panel) => _inGamePanel = panel;

    /// <summary>The index into the level list for a player level: (level − 1) mod count, never negative.</summary>
    public static int LevelIndex(int playerLevel, int count)
    {
        if (count <= 0) return -1;
        int index = (int)(((long)playerLevel - 1) % count);
        return index < 0 ? index + count : index;
    }

    /// <summary>The resource path of the level template for a player level, or null with an empty list.</summary>
    public string? GetLevelPath(int playerLevel)
    {
        int index = LevelIndex(playerLevel, _levelList.Count);
        return index < 0 ? null : LevelPathPrefix + _levelList[index];
    }

    /// <summary>Loads the level template for a player level.</summary>
    public GameObject? GetLevelToLoad(int playerLevel)
    {
        string? path = GetLevelPath(playerLevel);
        if (path is null)
        {
            Log.Error("The level list is empty: there is no level to load.", this);
            return null;
        }
        var template = Resources.Load<GameObject>(path);
        if (template is null) Log.Error($"The level template \"{path}\" could not be loaded.", this);
        return template;
    }

    /// <summary>Loads and starts the level, then calls <paramref name="callback"/>.</summary>
    public void Initialize(Action? callback)
    {
        if (CurrentLevel is not null && Alive(CurrentLevel))
        {
            Log.Warning("The level is already loaded.", this);
            callback?.Invoke();
            return;
        }
        var template = GetLevelToLoad(PlayerData.PlayerLevel);
        if (template is null)
        {
            callback?.Invoke();
            return;
        }
        var level = Instantiate(template);
        CurrentLevel = level.GetComponent<LevelBehaviour>();
        if (CurrentLevel is null)
        {
            Log.Error($"The level template \"{template.Name}\" has no LevelBehaviour on its root.", this);
            callback?.Invoke();
            return;
        }
        CurrentLevel.Initialize(() =>
        {
            Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
            StartGame();
            callback?.Invoke();
        });
    }

    public void StartGame() => S.GameStarted?.Invoke();
}
