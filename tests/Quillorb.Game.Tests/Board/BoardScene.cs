using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Board;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// A headless scene with a camera over the board, the board built by its content and, when asked, the conveyor
/// behind the finish zone. Counts the board's notifications while it lives.
/// </summary>
internal sealed class BoardScene : SceneFixture
{
    public BoardScene(float frame = 1f / 60f, bool withConveyor = false, PegfallLayoutData? layout = null)
        : base(frame)
    {
        Host.Run(() =>
        {
            BuildBoardCamera();
            var root = new GameObject("Battle");
            Board = BoardContent.Build(root.Transform);
            OpenBoardBounds.Apply(Board.BulletTemplate);
            if (withConveyor)
            {
                var ammoPoint = GameObject.CreateChild(ConveyorContent.AmmoPointName, root.Transform).Transform;
                ammoPoint.Position = new Vector3(-4.5f, 11.5f, 0f);
                Conveyor = ConveyorContent.Build(root.Transform, ammoPoint);
                Board.ConnectConveyor(Conveyor);
            }

            if (layout is not null)
                Board.PegfallBuilder.BuildLevel(layout);
        });
        Run(() =>
        {
            GameEvents.OnBulletCollisionWithPeg += () => PegHits.Add(Now);
            GameEvents.OnBulletCollisionWithMultiZone += () => ZoneHits.Add(Now);
        });
    }

    public BoardObjects Board { get; private set; } = null!;

    public ConveyorController? Conveyor { get; private set; }

    public List<float> PegHits { get; } = new();

    public List<float> ZoneHits { get; } = new();

    public float Now => (float)Host.Engine.Clock.TimeSinceStart;

    /// <summary>A layout with pegs at the given (column, row) cells only.</summary>
    public static PegfallLayoutData Layout(params (int Column, int Row)[] cells)
    {
        var grid = new bool[PegfallLayoutData.Columns, PegfallLayoutData.Rows];
        foreach (var (c, r) in cells)
            grid[c, r] = true;
        return new PegfallLayoutData(grid);
    }

    public List<PegController> Pegs() => Run(() => GameObject.FindObjectsOfType<PegController>());

    public List<BulletController> Bullets() => Run(() => GameObject.FindObjectsOfType<BulletController>());

    public MultiplierZone Zone(int multiplier) => Board.Zones.First(z => z.Multiplier == multiplier);

    /// <summary>A bullet from the board's factory at <paramref name="position"/>, dropped at once.</summary>
    public BulletController DropBullet(Vector2 position)
    {
        return Run(() =>
        {
            var bullet = Board.BulletFactory.SpawnBullet(position)!;
            bullet.Drop();
            return bullet;
        });
    }
}
