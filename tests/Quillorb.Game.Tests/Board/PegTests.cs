/*
 * Checks how a peg answers contact: its light flashes, the board logs the hit, and an assigned
 * upgrade goes to a bullet that may take it. A test builds its own board, usually with one peg,
 * puts something above it and steps the world until scene.PegHits shows the contact. Changes to
 * objects go through Run on the scene or its host, and the results are read between steps.
 * RecordingUpgrade logs its calls in place of a real effect, and FakePickup lets the assigning and
 * clearing of upgrades be followed without a real pickup.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Board;

public sealed class PegTests
{
    // Column 6, row 0: the peg at (0, 3.5).
    private static readonly Vector2 s_pegTop = new(0.05f, 4.3f);

    /// <summary>
    /// The drop point is 0.05 to the side of the peg's centre, so the bullet glances off instead of
    /// balancing on top. A bullet may still touch more than once, which is why the flash is timed
    /// from the last hit and not from the first.
    /// </summary>
    [Fact]
    public void FallingBulletFlashesThePegAndRaisesThePegNotification()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        var light = peg.LightRoot!.GameObject;
        Assert.False(light.ActiveSelf);

        scene.DropBullet(s_pegTop);
        scene.StepUntil(() => scene.PegHits.Count > 0, 120);
        Assert.True(light.ActiveSelf);

        // The light goes out 0.2 s after the last hit.
        scene.Host.StepUntil(() => !light.ActiveSelf, 120);
        var lastHit = scene.PegHits[^1];
        // The time must lie between 0.1999 s and about 0.2333 s: a hair below 0.2 for float
        // rounding, and two frames of 1/60 s above it because the light is only looked at between
        // steps.
        Assert.InRange(scene.Now - lastHit, 0.2f - 1e-4f, 0.2f + 2f / 60f);
    }

    /// <summary>
    /// The rock has a body and a circle collider but no BulletController, so a peg that looked for
    /// a bullet before flashing or notifying would fail here.
    /// </summary>
    [Fact]
    public void ContactByAnObjectThatIsNoBulletStillFlashesAndNotifies()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        scene.Host.Run(() =>
        {
            var rock = new GameObject("Rock");
            rock.Transform.Position = new Vector3(s_pegTop, 0f);
            rock.AddComponent<Rigidbody>();
            rock.AddComponent<CircleCollider>().Radius = 0.15f;
        });

        scene.StepUntil(() => scene.PegHits.Count > 0, 120);
        Assert.True(peg.LightRoot!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The peg is destroyed right after the hit, while its 0.2 s flash is still running. Stepping
    /// 0.5 s goes well past the end of that flash, so anything left over that reached for the
    /// destroyed light would show up in Host.Exceptions.
    /// </summary>
    [Fact]
    public void DestroyedPegEndsItsFlashWithoutTouchingTheLight()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        var light = peg.LightRoot!.GameObject;
        scene.DropBullet(s_pegTop);
        scene.Host.StepUntil(() => scene.PegHits.Count > 0, 120);

        scene.Host.Run(() => GameObject.Destroy(peg.GameObject));
        scene.Host.StepSeconds(0.5f);
        Assert.Empty(scene.Host.Exceptions);
    }

    [Fact]
    public void HintShowsAndHidesTheLight()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        scene.Host.Run(() => peg.SetHintActive(true));
        Assert.True(peg.LightRoot!.GameObject.ActiveSelf);
        scene.Host.Run(() => peg.SetHintActive(false));
        Assert.False(peg.LightRoot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Detaching and clearing both free the peg, but only clearing ends the pickup. The upgrade is
    /// therefore assigned twice: the pickup must outlive DetachUpgrade and be gone after
    /// ClearUpgrade.
    /// </summary>
    [Fact]
    public void UpgradeStateGoesFreeAssignedFreeAndClearDestroysThePickup()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        var pickup = new FakePickup(scene.Run(() => new GameObject("Pickup")));
        var upgrade = new RecordingUpgrade();

        Assert.True(peg.IsAvailableForUpgrade());
        scene.Host.Run(() => peg.AssignUpgrade(upgrade, pickup));
        Assert.False(peg.IsAvailableForUpgrade());
        Assert.Same(peg, pickup.Peg);

        scene.Host.Run(peg.DetachUpgrade);
        Assert.True(peg.IsAvailableForUpgrade());
        Assert.True(pickup.GameObject);

        scene.Host.Run(() => peg.AssignUpgrade(upgrade, pickup));
        scene.Host.Run(peg.ClearUpgrade);
        // ClearUpgrade reaches FakePickup.End, which calls Destroy; the step lets that take effect
        // before the pickup is tested for existence.
        scene.Host.Step();
        Assert.True(peg.IsAvailableForUpgrade());
        Assert.False(pickup.GameObject);
    }

    /// <summary>
    /// Penetrating and explosive bullets refuse the recording upgrade but take the multiplying
    /// ones. A bullet already marked by a zone is the other way round: it refuses 2x and 3x but
    /// takes the recording one.
    /// </summary>
    public static TheoryData<string, string, bool> UpgradeCases => new()
    {
        // bullet state, upgrade, applied
        { "plain", "recording", true },
        { "electric", "recording", true },
        { "penetrate", "recording", false },
        { "explosive", "recording", false },
        { "plain", "2x", true },
        { "penetrate", "2x", true },
        { "explosive", "3x", true },
        { "zone-marked", "2x", false },
        { "zone-marked", "3x", false },
        { "zone-marked", "recording", true },
    };

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void PegGivesItsUpgradeOnlyToTheBulletsThatMayTakeIt(string state, string upgradeKind, bool applied)
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        var recording = new RecordingUpgrade();
        var upgrade = upgradeKind switch
        {
            "2x" => new Quillorb.Gameplay.Pegfall.Upgrades.TwoXBulletsUpgradeData(),
            "3x" => new Quillorb.Gameplay.Pegfall.Upgrades.ThreeXBulletsUpgradeData(),
            _ => (Quillorb.Gameplay.Pegfall.Upgrades.PegfallUpgradeData)recording,
        };
        scene.Host.Run(() => peg.AssignUpgrade(upgrade, null));
        var bullet = scene.DropBullet(s_pegTop);
        // The state is set before the steps that bring the bullet to the peg, since the peg
        // decides at the moment of contact.
        scene.Host.Run(() =>
        {
            switch (state)
            {
                case "electric": bullet.SetElectric(true, 3); break;
                case "penetrate": bullet.SetPenetrate(true); break;
                case "explosive": bullet.SetExplosive(true); break;
                case "zone-marked": bullet.MultipliedByZone = true; break;
            }
        });

        scene.Host.StepUntil(() => scene.PegHits.Count > 0, 120);
        scene.Host.Step();

        var copies = scene.Bullets().Count - 1;
        // Copies are counted without the source bullet: an applied 2x leaves two bullets and so
        // one copy, an applied 3x leaves three and so two copies, and a refused upgrade leaves
        // none.
        var expectedCopies = !applied ? 0 : upgradeKind switch { "2x" => 1, "3x" => 2, _ => 0 };
        Assert.Equal(expectedCopies, copies);
        if (upgradeKind == "recording")
            Assert.Equal(applied ? 1 : 0, recording.Calls.Count);
        // A refused upgrade must not mark the peg as processed for this bullet; the mark goes with
        // the upgrade being applied.
        Assert.Equal(applied, bullet.HasProcessedPeg(peg));
    }

    [Fact]
    public void SecondContactWithTheSamePegFlashesAndNotifiesButAppliesNothing()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs().Single();
        var upgrade = new RecordingUpgrade();
        scene.Host.Run(() => peg.AssignUpgrade(upgrade, null));
        // Straight on top: the bullet bounces on the peg several times.
        scene.DropBullet(new Vector2(0f, 4.3f));

        scene.Host.StepUntil(() => scene.PegHits.Count >= 2, 240);
        Assert.True(scene.PegHits.Count >= 2);
        // Two or more hits have been logged by now, yet the upgrade ran once, because the bullet
        // remembers the pegs it has processed.
        Assert.Single(upgrade.Calls);
    }

    /// <summary>
    /// The two pegs sit at opposite corners of the grid of 13 columns and 11 rows.
    /// </summary>
    [Fact]
    public void PegsAreTaggedSolidAndStartWithTheLightHidden()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((0, 0), (12, 10)));
        foreach (var peg in scene.Pegs())
        {
            Assert.Equal(PegController.PegTag, peg.GameObject.Tag);
            Assert.False(peg.GetComponent<Collider>()!.IsTrigger);
            Assert.False(peg.LightRoot!.GameObject.ActiveSelf);
        }
    }

    private sealed class RecordingUpgrade : Quillorb.Gameplay.Pegfall.Upgrades.PegfallUpgradeData
    {
        public List<(BulletController Bullet, PegController Peg)> Calls { get; } = new();

        public override void ApplyUpgrade(BulletController bullet, PegController sourcePeg) => Calls.Add((bullet, sourcePeg));
    }

    private sealed class FakePickup(GameObject gameObject) : IPegUpgradePickup
    {
        public GameObject GameObject { get; } = gameObject;

        public PegController? Peg { get; private set; }

        public void AttachToPeg(PegController peg) => Peg = peg;

        /// <summary>
        /// Destroy is the static method of the type, while the argument is this pickup's own
        /// property of the same name.
        /// </summary>
        public void End() => GameObject.Destroy(GameObject);
    }
}
