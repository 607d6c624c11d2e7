/*
 * Looks at the debug overlay from outside: a test starts a battle, presses F1 through the host,
 * steps so that the key is read, then draws the scene into a recording backend and reads the texts
 * back. The checks cover the exact lines at the start, the values after a throw and a delivery,
 * the look of a line, and the absence of the overlay when the conveyor object is gone. Each text
 * list is a snapshot, so a test must draw again after a step to see a change.
 */
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

public sealed class DebugOverlayTests
{
    private static List<string> DrawnTexts(BattleGame battle)
    {
        // A new backend for each call keeps texts of an earlier draw out of the list; otherwise
        // the heading would still be found after the second F1.
        var backend = new RecordingRenderBackend();
        battle.Run(() => battle.Game.Engine.Render.Draw(backend));
        return backend.Texts.Select(t => t.Text).ToList();
    }

    [Fact]
    public void F1_shows_the_counters_and_a_second_F1_hides_them()
    {
        using var battle = BattleGame.Start();
        Assert.DoesNotContain("Debug HUD", DrawnTexts(battle));

        battle.Game.Host.PressKey(Key.F1);
        battle.Step();
        var texts = DrawnTexts(battle);
        var expected = new[]
        {
            "Debug HUD",
            "Phase: Pegfall",
            "CombatPaused: True",
            "AttemptsLeft: 5",
            "Spawned: 0   Delivered: 0",
            "Conveyor Queued: 0",
            "Conveyor In\u2011Flight: 0",
        };
        // Other texts may share the draw, so the block is located by its heading and the seven
        // lines from there are compared in order. IndexOf gives -1 when the heading is missing,
        // and the message then lists what was drawn.
        var start = texts.IndexOf("Debug HUD");
        Assert.True(start >= 0, string.Join(" | ", texts));
        Assert.Equal(expected, texts.Skip(start).Take(expected.Length));

        battle.Game.Host.PressKey(Key.F1);
        battle.Step();
        Assert.DoesNotContain("Debug HUD", DrawnTexts(battle));
    }

    [Fact]
    public void The_lines_follow_the_game_frame_by_frame()
    {
        using var battle = BattleGame.Start();
        battle.Game.Host.PressKey(Key.F1);
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.StepSeconds(0.3f);
        battle.Deliver();
        var texts = DrawnTexts(battle);
        Assert.Contains("Phase: Combat", texts);
        Assert.Contains("CombatPaused: False", texts);
        Assert.Contains("AttemptsLeft: 4", texts);
        // No step lies between the draw and this read, so the controller's count is still the one
        // the overlay printed.
        battle.Run(() => Assert.Contains($"Spawned: {battle.Controller.Spawned}   Delivered: 1", texts));
        Assert.True(battle.Controller.Spawned >= 1);
    }

    [Fact]
    public void The_box_uses_the_fixed_rectangle_and_white_size_40_lines()
    {
        using var battle = BattleGame.Start();
        battle.Game.Host.PressKey(Key.F1);
        battle.Step();
        var backend = new RecordingRenderBackend();
        battle.Run(() => battle.Game.Engine.Render.Draw(backend));
        // Single also fails if the phase line is drawn twice.
        var phase = backend.Texts.Single(t => t.Text.StartsWith("Phase: ", StringComparison.Ordinal));
        Assert.Equal(40f, phase.Size);
        Assert.Equal(Color.White, phase.Color);
        Assert.Equal(new Quillorb.Engine.Gui.GuiRect(10f, 10f, 800f, 800f), GameDebugHUD.BoxRect);
    }

    [Fact]
    public void Without_a_controller_or_conveyor_the_overlay_never_draws()
    {
        using var battle = BattleGame.Start();
        battle.Run(() =>
        {
            // Destroyed at once, so the conveyor is already gone when the step below handles F1.
            GameObject.DestroyImmediate(battle.Conveyor.GameObject);
        });
        battle.Game.Host.PressKey(Key.F1);
        battle.Step();
        Assert.DoesNotContain("Debug HUD", DrawnTexts(battle));
    }
}
