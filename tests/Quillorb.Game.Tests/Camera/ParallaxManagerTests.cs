/*
 * Checks that a background scrolls its layers each frame and obeys GameEvents.OnAnimateBackground,
 * whose arguments are a run flag and a speed scale. Template makes a one-layer background, tests
 * instantiate it, raise the event and measure the distance with ScrollOneSecond. The event is
 * static and outlives objects and scenes, so the last two tests check that destroyed backgrounds
 * unsubscribe.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Scenes;

namespace Quillorb.Game.Tests.CameraViews;

public sealed class ParallaxManagerTests : IDisposable
{
    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Creates engine objects, so callers invoke it inside _scene.Run. The width of 100 keeps the
    /// tiles from wrapping: the fastest test moves 5 units a second, so LeftX follows the same tile
    /// throughout.
    /// </summary>
    private static ParallaxManager Template(float speed = 1f)
    {
        var root = GameObject.CreateTemplate("Background");
        var manager = root.AddComponent<ParallaxManager>();
        var layerObject = GameObject.CreateChild("Layer", root.Transform);
        var layer = layerObject.AddComponent<ParallaxLayer>();
        layer.Speed = speed;
        layer.Width = 100f;
        GameObject.CreateChild("A", layerObject.Transform);
        GameObject.CreateChild("B", layerObject.Transform).Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        manager.Configure(BiomType.City, [layer]);
        return manager;
    }

    private static float LeftX(ParallaxManager m) => m.Layers[0].Left!.Position.X;

    // One second of frames; the tiles move speed × seconds × scale.
    private float ScrollOneSecond(ParallaxManager m)
    {
        var before = LeftX(m);
        _scene.Host.Step(60);
        // Tiles move left, so the earlier x minus the later one gives a positive distance.
        return before - LeftX(m);
    }

    [Fact]
    public void A_new_background_scrolls_at_once_at_the_default_scale()
    {
        var m = _scene.Run(() => GameObject.Instantiate(Template(speed: 2f)));
        Assert.Equal(BiomType.City, m.BiomType);
        Assert.Equal(2f * 0.5f, ScrollOneSecond(m), 3);
    }

    [Fact]
    public void The_notification_stops_starts_and_sets_the_speed()
    {
        var m = _scene.Run(() => GameObject.Instantiate(Template(speed: 2f)));

        // The scale is stored even while pausing, though nothing moves until the flag is true.
        GameEvents.OnAnimateBackground!(false, 2.5f);
        Assert.True(m.IsPaused);
        Assert.Equal(2.5f, m.SpeedScale);
        Assert.Equal(0f, ScrollOneSecond(m), 4);

        GameEvents.OnAnimateBackground!(true, 2.5f);
        Assert.Equal(2f * 2.5f, ScrollOneSecond(m), 3);

        // NaN asks for the scale the background was created with, so the 2.5 set before is dropped
        // for 0.5.
        GameEvents.OnAnimateBackground!(true, float.NaN);
        Assert.Equal(0.5f, m.SpeedScale);
        Assert.Equal(2f * 0.5f, ScrollOneSecond(m), 3);
    }

    [Fact]
    public void NaN_restores_the_scale_the_background_was_made_with()
    {
        var m = _scene.Run(() =>
        {
            var t = Template();
            // The spread hands Configure a new collection and not the manager's own list. The
            // unusual scale of 0.8 tells a restored value apart from the default 0.5.
            t.Configure(BiomType.Sand, [.. t.Layers], speedScale: 0.8f, isPaused: true);
            return GameObject.Instantiate(t);
        });
        Assert.Equal(0f, ScrollOneSecond(m), 4);
        GameEvents.OnAnimateBackground!(true, 3f);
        GameEvents.OnAnimateBackground!(true, float.NaN);
        Assert.Equal(0.8f, m.SpeedScale);
    }

    [Fact]
    public void A_destroyed_background_stops_listening()
    {
        var m = _scene.Run(() => GameObject.Instantiate(Template()));
        Assert.Contains(GameEvents.OnAnimateBackground!.GetInvocationList(), d => ReferenceEquals(d.Target, m));
        _scene.Host.Run(() => GameObject.Destroy(m.GameObject));
        _scene.Host.Step();
        // Removing the last handler from a delegate leaves null, so this also shows that nobody
        // else was subscribed.
        Assert.Null(GameEvents.OnAnimateBackground);
    }

    [Fact]
    public void After_a_scene_restart_only_the_new_background_hears_the_notification()
    {
        var scenes = _scene.Host.Engine.Scenes;
        ParallaxManager? built = null;
        _scene.Host.Run(() =>
        {
            // The builder runs on each load and overwrites built, which is why first is saved
            // before the reload.
            scenes.Register(4, "game", _ => built = BiomeContent.Place(new GameObject("Biom").Transform, BiomType.Forest));
            scenes.LoadAdditive(4);
        });
        var first = built!;

        Scene? loaded = null;
        _scene.Host.Run(() => loaded = scenes.GetSceneByBuildIndex(4));
        _scene.Host.Run(() => scenes.UnloadAsync(loaded!));
        // Unloading is asynchronous, so frames have to pass before the scene is loaded again.
        _scene.Host.Step(2);
        _scene.Host.Run(() => scenes.LoadAdditive(4));
        var second = built!;

        Assert.NotSame(first, second);
        Assert.False(first);
        var listeners = GameEvents.OnAnimateBackground!.GetInvocationList();
        Assert.Single(listeners);
        Assert.Same(second, listeners[0].Target);
        GameEvents.OnAnimateBackground(false, float.NaN);
        Assert.True(second.IsPaused);
        // The destroyed manager is still an ordinary C# object and can be read; its flag is
        // unchanged because the notification did not reach it.
        Assert.False(first.IsPaused);
    }
}
