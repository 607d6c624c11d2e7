using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using static Quillorb.Game.Tests.Menu.MenuGame;

namespace Quillorb.Game.Tests.Menu;

/// <summary>
/// A level started from the menu asks ahead for what its play first draws in a look no object shows yet:
/// the world texts the camera's zoom into battle (and the zones' pulses) draw at sizes of their own, the
/// bullet looks an upgrade lays on, the hero's outlined shot, the shop header growing in.
/// </summary>
public sealed class LevelLooksAheadTests
{
    [Fact]
    public void The_texts_the_zoom_into_battle_draws_are_drawn_only_at_sizes_asked_for_ahead()
    {
        using var game = StartedFromTheMenu(out var backend);
        var drawn = new Dictionary<string, List<(float Pixels, bool Bold)>>();
        for (var frame = 0; frame < 300; frame++)
        {
            game.Step();
            game.Run(() => EngineContext.Current.Render.Draw(backend));
            foreach (var (text, pixels, bold) in DrawnTexts(backend))
            {
                if (text is "AIM & THROW" or "x2" or "x3" or "x5")
                    (drawn.TryGetValue(text, out var sizes) ? sizes : drawn[text] = new()).Add((pixels, bold));
            }
        }

        Assert.Contains("AIM & THROW", drawn.Keys);
        Assert.Contains("x2", drawn.Keys);
        foreach (var (text, sizes) in drawn)
        {
            // The zoom passes many sizes: every one is met by an ask for the text's characters.
            Assert.True(sizes.Select(s => Raster(s.Pixels)).Distinct().Count() > 3, text);
            foreach (var (pixels, bold) in sizes)
                AssertAsked(backend, text, pixels, bold);
        }
    }

    [Fact]
    public void The_shop_header_growing_in_is_drawn_only_at_sizes_asked_for_ahead()
    {
        using var game = StartedFromTheMenu(out var backend);
        game.Host.StepSeconds(3f);
        var shop = Services.UI.Get<SkillShopUI>();
        game.Run(shop.Show);
        var drawn = new List<(string Text, float Pixels, bool Bold)>();
        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            game.Run(() => EngineContext.Current.Render.Draw(backend));
            drawn.AddRange(DrawnTexts(backend).Where(t => t.Text is "CHOOSE A SKILL" or "SPEND YOUR COINS BEFORE THE NEXT WAVE"));
        }

        Assert.Equal(2, drawn.Select(t => t.Text).Distinct().Count());
        Assert.True(drawn.Select(t => Raster(t.Pixels)).Distinct().Count() > 6);
        foreach (var (text, pixels, bold) in drawn)
            AssertAsked(backend, text, pixels, bold);
    }

    [Fact]
    public void The_bullet_looks_an_upgrade_lays_on_and_the_outlined_hero_shot_are_readied_with_their_masks()
    {
        using var game = StartedFromTheMenu(out var backend);
        game.Host.StepSeconds(3f);
        game.Run(() => EngineContext.Current.Render.Draw(backend));

        foreach (var sprite in BulletSprites.All())
        {
            // On a board bullet as a sprite, which dissolves; on a hero shot as its whole texture, outlined.
            Assert.Contains(backend.PreparedQuads, q => q.Texture == sprite.Texture && q.Source == sprite.Rect && q.CanDissolve);
            Assert.Contains(backend.PreparedQuads, q => q.Texture == sprite.Texture && q.Source == sprite.Texture.Bounds && q.CanDissolve);
        }
        var shot = game.Run(() => TheHero._bulletPrefab!.GetComponent<HeroBullet>()!._meshRenderer!.SharedMaterial!.MainTexture!);
        Assert.Contains(backend.PreparedQuads, q => q.Texture == shot && q.HasOutline);
    }

    // Level 2 opens on the menu; a frame is drawn (asks are kept from then on) and the start button tapped.
    private static GameTestHost StartedFromTheMenu(out RecordingRenderBackend backend)
    {
        var game = Launch(levelIndex: 1, levelNumber: 2);
        var drawn = backend = new RecordingRenderBackend(540, 960);
        game.Run(() => EngineContext.Current.Render.Draw(drawn));
        game.Run(TheMenu.OnStartButtonClicked);
        return game;
    }

    // Below the smallest raster size a text is drawn at that size, which any ask from zero covers.
    private static void AssertAsked(RecordingRenderBackend backend, string text, float pixels, bool bold) =>
        Assert.True(backend.PreparedTexts.Any(a => text.All(a.Characters.Contains) && a.Bold == bold
            && Raster(a.SmallestPixelSize) <= Raster(pixels) && Raster(pixels) <= Raster(a.LargestPixelSize)),
            $"\"{text}\" drawn at {pixels:0.0} pixels was not asked for");

    private static int Raster(float pixels) => Math.Clamp((int)MathF.Round(pixels), 4, 400);

    // Each text of the last frame with its pixels per line, as the back end reckons them.
    private static IEnumerable<(string Text, float Pixels, bool Bold)> DrawnTexts(RecordingRenderBackend backend)
    {
        var view = Matrix3x2.Identity;
        foreach (var call in backend.Calls)
        {
            if (call.Kind == RecordedCallKind.BeginPass)
                view = call.View;
            else if (call.Kind == RecordedCallKind.Text && call.Text.Text is { } text)
            {
                var m = call.Text.Transform * view;
                yield return (text, call.Text.Size * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22), call.Text.Bold);
            }
        }
    }
}
