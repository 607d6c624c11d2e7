using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Builds the wave manager with its spawn rows at the right of the lane, behind the spawn gate, and the
/// debug overlay.
/// </summary>
public static class WavesContent
{
    public const int RowCount = 7;
    public const float SpawnX = 8.5f;
    public const float FirstRowY = 10.2f;
    public const float RowStepY = 0.2f;

    public static EnemyWaveManager Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = GameObject.CreateChild("EnemyWaveManager", parent);
        go.SetActive(false);
        var manager = go.AddComponent<EnemyWaveManager>();
        var rows = new Transform[RowCount];
        for (var r = 0; r < RowCount; r++)
        {
            var row = GameObject.CreateChild("SpawnRow" + r, go.Transform);
            row.Transform.Position = new Vector3(SpawnX, FirstRowY + RowStepY * r, 0f);
            rows[r] = row.Transform;
        }
        manager._rows = rows;
        go.SetActive(true);
        return manager;
    }

    /// <summary>The F1 overlay, hidden at start.</summary>
    public static GameDebugHUD BuildDebugHud(Transform parent, GameController game, ConveyorController conveyor)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = GameObject.CreateChild("GameDebugHUD", parent);
        go.SetActive(false);
        var hud = go.AddComponent<GameDebugHUD>();
        hud._game = game;
        hud._conveyor = conveyor;
        go.SetActive(true);
        return hud;
    }
}
