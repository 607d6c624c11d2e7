/*
 * Scans the running game, inactive objects included, for fade, scale and blinker components with
 * timing values outside their allowed range. Check collects each breach as a line naming the
 * object, the field and the range. The list is asserted once at the end, so a single run reports
 * every breach found and not just the first.
 */
using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.Views;

/// <summary>The views the screen templates set up keep to the ranges a designer may give them.</summary>
public sealed class AuthoredViewLimitsTests
{
    [Fact]
    public void Every_view_and_blinker_of_the_built_game_is_within_its_range()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var problems = new List<string>();
        void Check(Component c, string field, float value, float min, float max)
        {
            // Written as a negated in-range test so that NaN, which fails both comparisons, is
            // reported; testing for below min or above max would let it through.
            if (!(value >= min && value <= max))
                problems.Add($"{c.GameObject.Name} {c.GetType().Name}.{field} = {value}, range {min}..{max}");
        }

        game.Run(() =>
        {
            foreach (var fade in GameObject.FindObjectsOfType<FadeUI>(includeInactive: true))
                Check(fade, "Duration", fade.Duration, 0.1f, 5f);
            foreach (var scale in GameObject.FindObjectsOfType<ScaleUI>(includeInactive: true))
                Check(scale, "Duration", scale.Duration, 0.1f, 5f);
            foreach (var blink in GameObject.FindObjectsOfType<BlinkUI>(includeInactive: true))
            {
                Check(blink, "Delay", blink.Delay, 0.1f, 10f);
                Check(blink, "Duration", blink.Duration, 0.1f, 10f);
            }
            foreach (var blink in GameObject.FindObjectsOfType<UIBlink>(includeInactive: true))
            {
                Check(blink, "Delay", blink.Delay, 0.1f, 10f);
                Check(blink, "Duration", blink.Duration, 0.1f, 10f);
            }
            // Keeps the test from passing on nothing: if the search found no views, the loops
            // would add no problems and the final check would succeed.
            Assert.NotEmpty(GameObject.FindObjectsOfType<FadeUI>(includeInactive: true));
        });

        Assert.Empty(problems);
    }
}
