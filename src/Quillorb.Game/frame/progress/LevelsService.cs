using Code.Core.Utilities;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Reactive;
using Quillorb.Gameplay;
using R3;

/// <summary>
/// The player's place in the level sequence: which level asset is played (wraps after the last level to
/// <see cref="IndexOfLoopingLevels"/>) and which number the player sees (never wraps). Both are stored.
/// </summary>
public sealed class LevelsService : Component
{
    public static LevelsService? Instance { get => GameRun.Current.Levels; internal set => GameRun.Current.Levels = value; }

    public const string LEVEL_INDEX_KEY = "LevelIndex";
    public const string LEVEL_NUMBER_KEY = "LevelNumber";

    private readonly ObservableInt _levelNumber = new();
    private readonly ObservableInt _levelIndex = new();

    public LevelData CurrentLevel { get; private set; } = null!;

    /// <summary>The index play continues at after the last level.</summary>
    [Authored] public int IndexOfLoopingLevels;

    /// <summary>Index into the level list, 0-based.</summary>
    public ReadOnlyReactiveProperty<int> LevelIndex => _levelIndex;

    /// <summary>The level number shown to the player, 1-based.</summary>
    public ReadOnlyReactiveProperty<int> LevelNumber => _levelNumber;

    protected override void OnCreated()
    {
        LoadLevel();
        Instance = this;
    }

    /// <summary>Reads the stored index and number and picks the current level.</summary>
    public void LoadLevel()
    {
        var store = GamePlatform.Store;
        var levels = Configs.Get<LevelContainer>().Levels;
        if (store.GetInt(LEVEL_INDEX_KEY, 0) < 0)
            store.Reject(LEVEL_INDEX_KEY, "is negative, which no play gives");
        if (store.GetInt(LEVEL_NUMBER_KEY, 1) < 1)
            store.Reject(LEVEL_NUMBER_KEY, "is below 1, which no play gives");
        var index = store.GetInt(LEVEL_INDEX_KEY, 0);
        if (index >= levels.Count)
        {
            // The level list got shorter than the save remembers: carry on where the loop starts.
            var fallback = IndexOfLoopingLevels >= 0 && IndexOfLoopingLevels < levels.Count ? IndexOfLoopingLevels : 0;
            Log.Warning($"Stored level index {index} is out of range for {levels.Count} levels; continuing at level index {fallback}.");
            index = fallback;
            store.SetInt(LEVEL_INDEX_KEY, index);
        }

        _levelIndex.Value = index;
        _levelNumber.Value = store.GetInt(LEVEL_NUMBER_KEY, 1);
        CurrentLevel = levels[_levelIndex.Value];
    }

    /// <summary>Advances to the next level, stores it, then makes it current. Observers hear every step.</summary>
    public void IncrementLevel()
    {
        var levels = Configs.Get<LevelContainer>().Levels;
        _levelIndex.Value = _levelIndex.Value + 1;
        // The number only grows, and stays at the top rather than wrapping negative.
        _levelNumber.Value = CustomUtilities.SaturatingAdd(_levelNumber.Value, 1);
        if (_levelIndex.Value == levels.Count)
            _levelIndex.Value = IndexOfLoopingLevels;
        SaveLevel();
        CurrentLevel = levels[_levelIndex.Value];
    }

    private void SaveLevel()
    {
        var store = GamePlatform.Store;
        store.SetInt(LEVEL_INDEX_KEY, _levelIndex.Value);
        store.SetInt(LEVEL_NUMBER_KEY, _levelNumber.Value);
    }
}
