/*
 * Checks the sorting layer and order of the battle's particle effects against a table. The test
 * gathers the effect templates of the hero and of each enemy kind, copies them into the scene,
 * adds the conveyor that is already there, and writes every effect found as "name layer order".
 * The names must match the table's keys exactly, and then each entry must carry the effects layer
 * and the order listed for its name.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

public sealed class EffectSortingTests
{
    [Fact]
    public void Every_particle_effect_of_the_battle_draws_on_the_effects_layer_as_its_content_sorts_it()
    {
        using var battle = BattleGame.Start();
        var drawn = new List<string>();
        battle.Run(() =>
        {
            // Copies as play makes them: the hero's shot (each trail switched on, as its upgrades do), its
            // blast, each zombie kind's hit and death effects; and the conveyor's, made with the scene.
            var templates = new List<GameObject?> { battle.Hero._bulletPrefab, battle.Hero._bulletPrefab!.GetComponent<HeroBullet>()!._explosionVFX };
            foreach (var kind in Enum.GetValues<EnemyKind>())
            {
                // A kind without a template is passed over.
                if (battle.Waves._factory!.TemplateOf(kind) is { } zombie)
                    templates.AddRange([zombie.bloodFXPrefab, zombie.goldVFXPrefab, zombie.firstDeathVFXPrefab]);
            }
            // OfType drops the templates that are null. The query is lazy, so each copy is made as
            // the loop below reaches it, still inside battle.Run.
            var roots = templates.OfType<GameObject>().Select(t => GameObject.Instantiate(t, Vector3.Zero)).Append(battle.Conveyor.GameObject);
            foreach (var root in roots)
            {
                foreach (var fx in root.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
                {
                    fx.GameObject.SetActive(true);
                    var renderer = fx.GetComponent<ParticleRenderer>();
                    // An effect without a renderer leaves layer and order blank, so it fails the
                    // comparison below instead of throwing here.
                    drawn.Add($"{fx.GameObject.Name} {renderer?.SortingLayerId} {renderer?.SortingOrder}");
                }
            }
        });
        var orders = new Dictionary<string, int>
        {
            ["DefaultTrail"] = 8,
            ["PenetrateTrail"] = 8,
            ["ExplosiveTrail"] = 8,
            ["ElectricVFX"] = 8,
            ["Sparks"] = 11,
            ["HeroExplosion"] = 12,
            ["Core"] = 13,
            ["ZombieBlood"] = 12,
            ["ZombieGold"] = 12,
            ["ZombieDeathPuff"] = 12,
            ["InletSuction"] = 5,
            ["OutletPuff"] = 5,
        };
        // Distinct is needed because several templates can hold an effect of the same name. This
        // check comes first because a name missing from the table would make the lookup in the
        // next one throw. Names must not contain spaces, as the first word is taken for the name.
        Assert.Equal(orders.Keys.Order(), drawn.Select(d => d.Split(' ')[0]).Distinct().Order());
        Assert.All(drawn, d => Assert.Equal($"{d.Split(' ')[0]} {GameLayers.Effects} {orders[d.Split(' ')[0]]}", d));
    }
}
