/*
 * Follows damage numbers frame by frame and compares the highest point they reach with the lower
 * edge of the HUD. HudBottomY derives that edge from the camera and the HUD's depth, and
 * HighestTop gives the peak of the matching texts, both in world units. Each test deals one hit
 * and then calls HighestTop, which itself steps the scene for 75 frames.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using Quillorb.Game.Tests.Zombies;
using Quillorb.Gameplay;

namespace Quillorb.Game.Tests.Layout;

/// <summary>Damage numbers rise in the lane and stop short of the HUD, for every kind, on the lane's highest row.</summary>
public sealed class LanePopupTests
{
    // The HUD's lower edge in the battle view.
    private static float HudBottomY =>
        GameScene.CameraPosition.Y + GameScene.CameraSize - HudTemplates.HudDepth / CanvasScaler.DefaultReference.Y * 2f * GameScene.CameraSize;

    private static float HighestTop(ZombieScene scene, string nameContains)
    {
        // Negative infinity lets the first number found set the peak, whatever its height.
        var top = float.NegativeInfinity;
        for (var frame = 0; frame < 75; frame++)
        {
            scene.Host.Step();
            scene.Run(() =>
            {
                // Half the scaled text height is added to the position: at size 1 and scale 1 the
                // top lies 0.5 above it.
                foreach (var t in GameObject.FindObjectsOfType<TextRenderer>().Where(t => t.Text.StartsWith('-') && t.GameObject.Name.Contains(nameContains)))
                    top = MathF.Max(top, t.Transform.Position.Y + t.Size * t.Transform.LocalScale.Y / 2f);
            });
        }
        return top;
    }

    [Theory]
    [InlineData(EnemyKind.Normal)]
    [InlineData(EnemyKind.Big)]
    [InlineData(EnemyKind.Shooting)]
    [InlineData(EnemyKind.NormalBoss)]
    [InlineData(EnemyKind.BigBoss)]
    [InlineData(EnemyKind.ShootingBoss)]
    public void A_zombie_s_damage_number_stays_under_the_HUD(EnemyKind kind)
    {
        // With 1000 health the zombie outlives the hit of 123.
        using var scene = new ZombieScene(ZombieScene.Stats(kind, health: 1000f));
        // The highest spawn row, pushed up a little as crowds do.
        var zombie = scene.Spawn(kind, x: 2f, y: WavesContent.FirstRowY + WavesContent.RowStepY * (WavesContent.RowCount - 1) + 0.3f);
        scene.StepSeconds(0.3f);
        scene.Run(() => zombie.TakeDamage(123f, true));
        var top = HighestTop(scene, "Zombie");
        Assert.True(top <= HudBottomY, $"a {kind}'s number reaches {top:0.00}, the HUD starts at {HudBottomY:0.00}");
        // This also fails if no number appeared, since the peak would still be negative infinity
        // and would pass the check above.
        Assert.True(top > zombie.Transform.Position.Y + 1f, "the number should still show above the zombie");
    }

    [Fact]
    public void The_hero_s_damage_number_stays_under_the_HUD()
    {
        using var scene = new ZombieScene();
        // The hero is hit where the scene places it, with no spawn row to choose.
        scene.Run(() => scene.Hero.TakeDamage(7f));
        var top = HighestTop(scene, "Hero");
        Assert.True(top <= HudBottomY, $"the hero's number reaches {top:0.00}, the HUD starts at {HudBottomY:0.00}");
    }
}
