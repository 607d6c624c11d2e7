using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hand;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// A small battle scene on a headless host: the portrait camera over the board, the lane and the hand,
/// with the board's factory behind the hand. Bullets are counted as they are thrown.
/// </summary>
internal sealed class HandScene : SceneFixture
{
    public HandScene(int seed = 1)
        : base(seed: seed)
    {
        Host.Run(() =>
        {
            Camera = BuildBoardCamera();
            var root = new GameObject("Battle").Transform;
            Board = BoardContent.Build(root);
            Quillorb.Game.Tests.Board.OpenBoardBounds.Apply(Board.BulletTemplate);
            Board.PegfallBuilder.BuildLevel(Configs.Get<LevelContainer>().Levels[0].Layout);
            Lane = LaneContent.Build(root);
            Hand = HandContent.Build(root, Board.BulletFactory, Lane.Banner);
            Hand.BulletSpawned += () => Spawned.Add((Host.Engine.Clock.TimeSinceStart, Hand.SpawnPoint!.Position.X));
        });
    }

    public Camera Camera { get; private set; } = null!;
    public BoardObjects Board { get; private set; } = null!;
    public LaneObjects Lane { get; private set; } = null!;
    public InputHandler Hand { get; private set; } = null!;

    /// <summary>Time since start and the spawn point's x at each bullet the hand spawned.</summary>
    public List<(double Time, float X)> Spawned { get; } = [];

    public Vector2 ScreenOf(Vector2 world) => ScreenOf(new Vector3(world, 0f));

    public void Raise(bool banner = true) => Host.Run(() => Hand.StartThrowAttempt(banner));

    public void TapWorld(Vector2 world) => TapWorld(new Vector3(world, 0f));

    public double Now => Host.Engine.Clock.TimeSinceStart;

    public List<BulletController> Bullets() => Run(() => GameObject.FindObjectsOfType<BulletController>());
}
