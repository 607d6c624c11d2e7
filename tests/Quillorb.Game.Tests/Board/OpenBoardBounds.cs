using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Board;

/// <summary>For scenes whose tests follow bullets after they have fallen past the board's edge.</summary>
internal static class OpenBoardBounds
{
    /// <summary>Bullets of the template (and the copies made from them) are no longer removed off the board.</summary>
    public static void Apply(GameObject bulletTemplate)
    {
        var bullet = bulletTemplate.GetComponent<BulletController>()!;
        bullet._boardMinX = float.NegativeInfinity;
        bullet._boardMaxX = float.PositiveInfinity;
        bullet._boardMinY = float.NegativeInfinity;
        bullet._boardMaxY = float.PositiveInfinity;
    }
}
