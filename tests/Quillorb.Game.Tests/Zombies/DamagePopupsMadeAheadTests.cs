/*
 * Checks that damage popups built in a pool ahead of time look just like bare copies when first
 * shown, and that showing them allocates nothing. Lane builds a scene and fills the template's
 * popup pool in one of two ways, Show takes a popup from that pool, and Trace writes one popup's
 * state per frame so that both ways can be compared as lists. Two tests cover the texts of the
 * numbers, which popups share, and the last compares drawn text sizes with those asked of the back
 * end ahead. Pools must be filled before the first show, as that show is what is compared or
 * measured.
 */
using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and the death tests,
/// which also count allocations, do not overlap.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class DamagePopupsMadeAheadTests
{
    private static readonly Vector3 s_start = new(1f, 2f, 0f);

    // A still lane whose zombie popup pool holds `ahead` switched-off copies, built ahead for the zombie's
    // timings or left bare.
    private static (ZombieScene Scene, ZombieEnemy Zombie) Lane(bool prepared, int ahead)
    {
        var scene = new ZombieScene(ZombieScene.Stats(health: 1000f, speed: 0f));
        var zombie = scene.Spawn(x: 4f);
        scene.StepSeconds(0.5f);
        scene.Run(() =>
        {
            var template = zombie.damageTextPrefab!;
            // Both ways fill the pool of the same template, so Show finds the copies either way.
            // The prepared ones are built for scale 1 while Show asks for 1.5, so the traces also
            // cover a show whose scale differs from the prepared one.
            if (prepared)
                DamagePopup.Prefill(template, ahead, 1f, fadeIn: false, zombie.riseYTime, zombie.fadeStartDelay, zombie.fadeDuration);
            else
                TemplatePool<TextRenderer>.For(template).Prefill(ahead);
        });
        scene.Step(3);
        return (scene, zombie);
    }

    private static TextRenderer Show(ZombieEnemy zombie, float damage)
        => DamagePopup.Show(zombie.damageTextPrefab!, s_start, damage, color: null, 1.5f, fadeIn: false,
            zombie.fastRiseY, zombie.riseYTime, zombie.fadeStartDelay, zombie.fadeDuration);

    private static List<string> Trace(bool prepared)
    {
        var (scene, zombie) = Lane(prepared, ahead: 1);
        using (scene)
        {
            TextRenderer popup = null!;
            scene.Run(() => popup = Show(zombie, 12f));
            // The count is still 1 after the show, so the popup is the copy made ahead and not a
            // new one, which would make the comparison meaningless.
            scene.Run(() => Assert.Equal(1, TemplatePool<TextRenderer>.For(zombie.damageTextPrefab!).Count));
            var trace = new List<string>();
            // 75 frames outlast the popup: the last entry must start with False, so the switching
            // off is compared too.
            for (var i = 0; i < 75; i++)
            {
                scene.Step(1);
                var p = popup.Transform.Position;
                trace.Add($"{popup.GameObject.ActiveSelf} {popup.Text} {popup.Color} {popup.Transform.LocalScale.X:0.0000} {p.X:0.0000},{p.Y:0.0000},{p.Z:0.0000}");
            }
            return trace;
        }
    }

    [Fact]
    public void A_copy_built_ahead_shows_its_first_popup_frame_by_frame_as_a_bare_copy_does()
    {
        var bare = Trace(prepared: false);
        Assert.Equal(bare, Trace(prepared: true));
        Assert.StartsWith("True -12 ", bare[0]);
        // Only the scale stands between two spaces in this number format, as the position's parts
        // are joined by commas. The check therefore says that the popup is never at zero scale in
        // its first ten frames.
        Assert.DoesNotContain(bare.Take(10), l => l.Contains(" 0.0000 "));
        Assert.StartsWith("False", bare[^1]);
    }

    [Fact]
    public void The_first_show_of_a_copy_built_ahead_allocates_nothing()
    {
        // Two copies are needed: the first show keeps one out, so the second show has to take the
        // other, which was never shown. Assert.NotSame below confirms it.
        var (scene, zombie) = Lane(prepared: true, ahead: 2);
        using (scene)
        {
            // The first show warms what all copies share (the text of the number, the tween lists).
            TextRenderer first = null!;
            scene.Run(() => first = Show(zombie, 12f));
            scene.Step(2);
            TextRenderer second = null!;
            // Starts at -1 so that a measurement that never ran cannot pass as zero bytes.
            long allocated = -1;
            scene.Run(() =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                second = Show(zombie, 12f);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            Assert.NotSame(first, second);
            Assert.Equal(0, allocated);
            scene.Step(2);
            Assert.True(second.GameObject.ActiveSelf);
            Assert.True(second.Transform.LocalScale.X > 0f);
        }
    }

    /// <summary>
    /// Each pair must round to one number: 7.2 and 7.3 give -7, and 6.5 goes up to -7 like 6.75.
    /// 2.4999998 is written as -3, because the format first cuts a float to seven digits, which
    /// makes it 2.5. 0.2 and 0 both give -0, sign included.
    /// </summary>
    [Theory]
    [InlineData(7.2f, 7.3f)]
    [InlineData(6.5f, 6.75f)]
    [InlineData(2.4999998f, 3f)]
    [InlineData(12.000001f, 11.9f)]
    [InlineData(0.2f, 0f)]
    public void Damages_showing_the_same_number_share_one_text_written_as_the_format_writes_it(float damage, float sameNumber)
    {
        var format = string.Format(System.Globalization.CultureInfo.InvariantCulture, "-{0:0}", damage);
        Assert.Equal(format, DamagePopup.TextOf(damage));
        Assert.Equal(format, DamagePopup.TextOf(sameNumber));
        Assert.Same(DamagePopup.TextOf(damage), DamagePopup.TextOf(sameNumber));
    }

    [Fact]
    public void Once_the_texts_are_kept_a_number_shown_for_the_first_time_allocates_nothing()
    {
        DamagePopup.KeepTexts();
        // The damages lie 7.13 apart, so no two round to the same number, and they reach 1399 *
        // 7.13 = 9974.87. ToArray builds them before the counting starts.
        var damages = Enumerable.Range(0, 1400).Select(i => i * 7.13f).ToArray();
        var bytes = Allocated.By(() =>
        {
            foreach (var damage in damages)
                _ = DamagePopup.TextOf(damage);
        });
        Assert.Equal(0, bytes);
        Assert.Equal("-9982", DamagePopup.TextOf(9981.7f));
    }

    [Fact]
    public void A_growing_popup_is_drawn_only_at_sizes_its_glyphs_were_asked_for_ahead()
    {
        var backend = new RecordingRenderBackend(540, 960);
        using var scene = new ZombieScene(ZombieScene.Stats(health: 1000f, speed: 0f));
        var zombie = scene.Spawn(x: 4f);
        scene.StepSeconds(0.5f);
        scene.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>().OrthographicSize = 8f;
            // A host that draws: asks are kept from its first frame on.
            EngineContext.Current.Render.Draw(backend);
            DamagePopup.Prefill(zombie.damageTextPrefab!, 1, ZombieEnemy.CritPopupScale, fadeIn: false, zombie.riseYTime, zombie.fadeStartDelay, zombie.fadeDuration);
            EngineContext.Current.Render.Draw(backend);
        });
        // Exactly one ask must have reached the back end by the second draw, covering the
        // characters and the range of sizes.
        var asked = Assert.Single(backend.PreparedTexts);
        Assert.Equal(DamagePopup.Characters, asked.Characters);

        scene.Run(() => DamagePopup.Show(zombie.damageTextPrefab!, s_start, 905f, color: null, ZombieEnemy.CritPopupScale, fadeIn: false,
            zombie.fastRiseY, zombie.riseYTime, zombie.fadeStartDelay, zombie.fadeDuration));
        var sizes = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            scene.Step(1);
            scene.Run(() => EngineContext.Current.Render.Draw(backend));
            sizes.AddRange(PixelSizes(backend, "-905"));
        }

        // Assert.All passes on an empty list, so this makes sure that the popup was drawn at all.
        Assert.NotEmpty(sizes);
        Assert.All(sizes, px => Assert.InRange(px, asked.SmallestPixelSize, asked.LargestPixelSize));
        Assert.Equal(asked.Bold, zombie.damageTextPrefab!.FontStyle == FontStyle.Bold);
        // The grow's overshoot is reached: the ask is not wider than the popup needs.
        Assert.True(sizes.Max() > 0.97f * asked.LargestPixelSize);
    }

    // Pixels per line of each drawing of `text` in the last frame, as the back end reckons them.
    private static IEnumerable<float> PixelSizes(RecordingRenderBackend backend, string text)
    {
        // The view holds for the texts that follow its pass, so calls are read in order and each
        // BeginPass replaces it.
        var view = Matrix3x2.Identity;
        foreach (var call in backend.Calls)
        {
            if (call.Kind == RecordedCallKind.BeginPass)
                view = call.View;
            else if (call.Kind == RecordedCallKind.Text && call.Text.Text == text)
            {
                // The second row of the matrix is where a unit step along y ends up, and its
                // length is the vertical scale whatever the rotation. With a row of (0, 3), a text
                // of size 2 is drawn 6 pixels high per line.
                var m = call.Text.Transform * view;
                yield return call.Text.Size * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            }
        }
    }
}
