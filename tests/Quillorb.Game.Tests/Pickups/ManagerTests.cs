/*
 * Checks how the upgrade manager draws a template by weight, limits drops per kind and keeps a
 * single registered instance. Templates builds weighted pickup templates from s_kinds and
 * NewManager hands them to a manager created inside the host. The tests then call
 * RandomUpgradePrefab repeatedly and count what comes back. Drop counts live in the manager
 * between draws, so a test that needs independent draws has to reset them each time.
 */
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Game.Tests.Pickups;

public sealed class ManagerTests
{
    /// <summary>
    /// Templates pairs these with the weights by index, so a test can pass at most five weights.
    /// They are factories, so each template gets its own data object.
    /// </summary>
    private static readonly Func<PegfallUpgradeData>[] s_kinds =
    [
        () => new PenetrateBulletUpgradeData(),
        () => new ExplosiveBulletUpgradeData(),
        () => new ElectricBulletUpgradeData(),
        () => new ThreeXBulletsUpgradeData(),
        () => new TwoXBulletsUpgradeData(),
    ];

    /// <summary>
    /// Called without prefabs, this gives the manager an empty array, the case in which every draw
    /// warns.
    /// </summary>
    private static PegfallUpgradeManager NewManager(HeadlessHost host, params WeightedUpgrade[] prefabs)
    {
        PegfallUpgradeManager manager = null!;
        host.Run(() =>
        {
            var go = new GameObject("Manager");
            manager = go.AddComponent<PegfallUpgradeManager>();
            manager.SetAvailablePrefabs(prefabs);
        });
        return manager;
    }

    private static WeightedUpgrade[] Templates(HeadlessHost host, params int[] weights)
    {
        var list = new WeightedUpgrade[weights.Length];
        host.Run(() =>
        {
            for (var i = 0; i < weights.Length; i++)
                list[i] = new WeightedUpgrade(PickupContent.CreatePickupTemplate(s_kinds[i]()), weights[i]);
        });
        return list;
    }

    /// <summary>
    /// Weights are raised to at least 1 before the shares are worked out: 0 and 3 become 1 and 3,
    /// so 0.25 and 0.75; 3, 0, 0, 1 become 3, 1, 1, 1 with a sum of 6, so one half and three
    /// sixths.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3 }, new[] { 0.25, 0.75 })]
    [InlineData(new[] { 1, 1 }, new[] { 0.5, 0.5 })]
    [InlineData(new[] { -4, 1 }, new[] { 0.5, 0.5 })]
    [InlineData(new[] { 1, 2, 5 }, new[] { 0.125, 0.25, 0.625 })]
    [InlineData(new[] { 3, 0, 0, 1 }, new[] { 0.5, 1 / 6.0, 1 / 6.0, 1 / 6.0 })]
    public void The_draw_follows_the_weights_with_weights_below_one_counting_as_one(int[] weights, double[] expected)
    {
        using var bare = new BareScene(seed: 7);
        var host = bare.Host;
        var templates = Templates(host, weights);
        var manager = NewManager(host, templates);
        const int draws = 6000;
        var counts = new int[weights.Length];
        host.Run(() =>
        {
            for (var i = 0; i < draws; i++)
            {
                // Without the reset a kind would drop out after two draws and the shares would no
                // longer follow the weights.
                manager.ResetDropLimits();
                var chosen = manager.RandomUpgradePrefab();
                // Matches by reference. A null draw finds no index, and the resulting -1 makes the
                // array access throw, so a missing result cannot go uncounted.
                counts[Array.FindIndex(templates, t => t.Prefab == chosen)]++;
            }
        });
        // The tolerance of 0.025 is 150 of 6000 draws, nearly four standard deviations even for a
        // share of one half.
        for (var i = 0; i < weights.Length; i++)
            Assert.InRange(counts[i] / (double)draws, expected[i] - 0.025, expected[i] + 0.025);
    }

    [Fact]
    public void A_level_drops_each_kind_twice_but_two_bullets_once_then_nothing_silently_until_reset()
    {
        using var bare = new BareScene(seed: 3);
        var host = bare.Host;
        var manager = NewManager(host, Templates(host, 1, 1, 1, 1, 1));
        using var log = new LogCapture();
        var drawn = new List<PegfallUpgradeData>();
        host.Run(() =>
        {
            // Four kinds at two drops each and one at a single drop make nine, so the remaining 21
            // of the 30 draws come back null.
            for (var i = 0; i < 30; i++)
            {
                if (manager.RandomUpgradePrefab() is { } p)
                    drawn.Add(p.Data!);
            }
        });

        Assert.Equal(9, drawn.Count);
        Assert.Single(drawn.OfType<TwoXBulletsUpgradeData>());
        foreach (var type in new[] { typeof(PenetrateBulletUpgradeData), typeof(ExplosiveBulletUpgradeData), typeof(ElectricBulletUpgradeData), typeof(ThreeXBulletsUpgradeData) })
            Assert.Equal(2, drawn.Count(d => d.GetType() == type));
        // A used-up level is a normal state and stays silent, unlike a manager without templates,
        // which warns.
        Assert.Empty(log.Entries);

        PegfallUpgradePickup? afterReset = null;
        host.Run(() =>
        {
            manager.ResetDropLimits();
            afterReset = manager.RandomUpgradePrefab();
        });
        Assert.NotNull(afterReset);
    }

    [Fact]
    public void Two_assets_of_one_kind_share_a_count_and_templates_without_data_never_drop()
    {
        using var bare = new BareScene(seed: 5);
        var host = bare.Host;
        WeightedUpgrade[] templates = [];
        host.Run(() =>
        {
            var empty = PickupContent.CreatePickupTemplate(new PenetrateBulletUpgradeData());
            // The data is removed after the template is built, leaving a pickup that exists but
            // has no upgrade to give.
            empty._data = null;
            templates =
            [
                new(PickupContent.CreatePickupTemplate(new ExplosiveBulletUpgradeData { Radius = 1f }), 1),
                new(PickupContent.CreatePickupTemplate(new ExplosiveBulletUpgradeData { Radius = 3f }), 1),
                new(empty, 100),
                new(null, 100),
            ];
        });
        var manager = NewManager(host, templates);
        var drawn = new List<PegfallUpgradePickup?>();
        host.Run(() => drawn = Enumerable.Range(0, 10).Select(_ => manager.RandomUpgradePrefab()).Where(p => p is not null).ToList());
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, p => Assert.IsType<ExplosiveBulletUpgradeData>(p!.Data));
        Assert.Equal(2, manager.DropCount(typeof(ExplosiveBulletUpgradeData)));
    }

    [Fact]
    public void Without_templates_every_draw_warns_and_nothing_drops()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        var manager = NewManager(host);
        using var log = new LogCapture();
        host.Run(() =>
        {
            Assert.Null(manager.RandomUpgradePrefab());
            // DropAt makes a draw of its own, which accounts for the second warning, and it must
            // register nothing as pending.
            Assert.Null(manager.DropAt(new System.Numerics.Vector3(3f, 10.5f, 10f)));
        });
        Assert.Equal([PegfallUpgradeManager.NoPrefabsWarning, PegfallUpgradeManager.NoPrefabsWarning], log.MessagesAt(LogLevel.Warning));
        Assert.Empty(manager.Pending);
        // The literal pins the wording, since the comparison above would still pass if the
        // constant changed.
        Assert.Equal("No Pegfall upgrade prefabs assigned in UpgradeManager!", PegfallUpgradeManager.NoPrefabsWarning);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays_registered()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        var first = NewManager(host);
        var second = NewManager(host);
        // The second manager's object is checked after a frame, once its destruction has taken
        // effect.
        host.Step();
        Assert.Same(first, PegfallUpgradeManager.Instance);
        Assert.True(EngineObject.Exists(first));
        Assert.False(EngineObject.Exists(second));
        var managers = new List<PegfallUpgradeManager>();
        host.Run(() => managers = GameObject.FindObjectsOfType<PegfallUpgradeManager>());
        Assert.Equal([first], managers);
    }

    [Fact]
    public void A_manager_left_by_an_earlier_engine_does_not_stop_a_new_scene_from_registering_its_own()
    {
        using var earlier = new BareScene();
        // The earlier host is still undisposed when the new scene is built, so the old manager is
        // alive and not merely a leftover reference.
        var old = NewManager(earlier.Host);
        using var bare = new BareScene();
        var host = bare.Host;
        var fresh = NewManager(host);
        // If the new manager wrongly gave way to the old one, this frame would let its destruction
        // show in the checks below.
        host.Step();
        Assert.True(EngineObject.Exists(old));
        Assert.Same(fresh, PegfallUpgradeManager.Instance);
        Assert.True(EngineObject.Exists(fresh.GameObject));
    }
}
