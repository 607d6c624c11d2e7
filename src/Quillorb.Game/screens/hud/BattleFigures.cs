using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

/// <summary>The figures of the current attempt that the results popups show, read from the battle.</summary>
internal static class BattleFigures
{
    /// <summary>Total damage dealt to the zombies of the level's waves; 0 outside a battle.</summary>
    public static float DamageDone => EnemyWaveManager.Instance?.DamageDone ?? 0f;

    /// <summary>Kills of one kind in the level; 0 when none died.</summary>
    public static int KillsOf(EnemyKind kind) =>
        EnemyWaveManager.Instance is { } waves && waves.EnemyKinds.TryGetValue(kind, out var count) ? count : 0;

    /// <summary>The number of waves in the loaded level.</summary>
    public static int WavesInLevel => EnemyWaveManager.Instance?.LevelData?.Waves.Count ?? 0;

    /// <summary>The current wave index (0-based): the number of waves cleared when a level is lost.</summary>
    public static int WavesCleared => GameController.Instance?.CurrentWaveId ?? 0;
}
