using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Game.Tests.Board;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Pickups;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// A headless battle scene for the pickups: the portrait camera, the board with the given pegs, the hand
/// (told which layer holds pickups) and the pickup manager built by its content.
/// </summary>
internal sealed class PickupScene : SceneFixture
{
    public PickupScene(int seed = 1, params (int Column, int Row)[] pegs)
        : base(seed: seed)
    {
        Host.Run(() =>
        {
            Camera = BuildBoardCamera();
            var root = new GameObject("Battle").Transform;
            Board = BoardContent.Build(root);
            if (pegs.Length > 0)
                Board.PegfallBuilder.BuildLevel(BoardScene.Layout(pegs));
            Hand = HandContent.Build(root, Board.BulletFactory, null, PickupLayers.PickupMask);
            Manager = PickupContent.Build(root, Board);
        });
    }

    public Camera Camera { get; private set; } = null!;
    public BoardObjects Board { get; private set; } = null!;
    public InputHandler Hand { get; private set; } = null!;
    public PegfallUpgradeManager Manager { get; private set; } = null!;

    public double Now => Host.Engine.Clock.TimeSinceStart;

    public List<PegController> Pegs() => Run(() => GameObject.FindObjectsOfType<PegController>());

    /// <summary>A pickup of the template at <paramref name="index"/>, created at <paramref name="position"/>.</summary>
    public PegfallUpgradePickup Spawn(int index, Vector3 position, bool register = true) => Run(() =>
    {
        var pickup = GameObject.Instantiate(Manager.AvailablePrefabs[index].Prefab!, position);
        if (register)
            Manager.RegisterPickup(pickup);
        return pickup;
    });

    /// <summary>Jumps <paramref name="pickup"/> onto <paramref name="peg"/> and lets it settle.</summary>
    public void PlaceOn(PegfallUpgradePickup pickup, PegController peg)
    {
        Host.Run(() => pickup.JumpTo(peg.Transform));
        Host.StepSeconds(0.7f);
    }

    /// <summary>Presses at one world point, drags to another over a quarter second (past the lift) and lets go there.</summary>
    public void Drag(Vector3 from, Vector3 to, int steps = 15)
    {
        Host.MouseDown(ScreenOf(from));
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.MoveMouse(ScreenOf(Vector3.Lerp(from, to, i / (float)steps)));
            Host.Step();
        }
        Host.MouseUp();
        Host.Step();
    }
}
