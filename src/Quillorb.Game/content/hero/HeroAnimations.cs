/*
 * Turns small keyframe tables into the two animator controllers HeroContent plugs in, one for the
 * hero's body and one for the muzzle flash on his gun. BodyController asks a clip method for each
 * state, and each of those keys the parts it moves, then passes the clip through Rest to pin the
 * others. The path constants tie tracks to child objects by name, and the rest-pose constants are
 * shared with HeroContent, so the built figure and the clips agree on where a still part sits.
 * Both controllers answer to "Shoot", which lets flash and recoil be started together.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// The hero's animator controllers. Every body clip keys every moving part, so a state never inherits a
/// pose another one left behind. States: Idle (breathing loop), Shoot (recoil, back to Idle), Walk (loop
/// with a step event on each foot), GunBack (gun shouldered, held) and GunBackInvert (gun brought back
/// down, then Idle).
/// </summary>
internal static class HeroAnimations
{
    /// <summary>
    /// Paths are relative to the object holding the Animator, the "Hero" root, and must spell out
    /// the child names HeroContent.Build gives. Renaming or reparenting a part there means changing
    /// its path here as well.
    /// </summary>
    internal const string Rig = "Rig";
    internal const string Body = "Rig/Body";
    internal const string Head = "Rig/Body/Head";
    internal const string Gun = "Rig/Body/Gun";
    internal const string ArmBack = "Rig/Body/ArmBack";
    internal const string ArmFront = "Rig/Body/ArmFront";
    internal const string LegBack = "Rig/LegBack";
    internal const string LegFront = "Rig/LegFront";

    /// <summary>
    /// Build places the body and gun at these same values. Clips key absolute positions rather than
    /// offsets, so changing a rest position in only one of the two places would make the part jump
    /// once a clip plays.
    /// </summary>
    internal static readonly Vector3 BodyRest = new(0f, 0.5f, 0f);
    internal static readonly Vector3 GunRest = new(0.08f, 0.6f, 0f);
    internal const float ArmFrontRest = 72f;
    internal const float ArmBackRest = 12f;
    /// <summary>
    /// Angle at which GunBack ends and GunBackInvert begins; both read it here so the two clips
    /// meet without a jump.
    /// </summary>
    internal const float GunShouldered = 70f;

    /// <summary>
    /// Adds the five states and lets each one but Idle be entered from any state by its own name.
    /// The idle state is handed out because HeroContent gives it to HeroIdlePace.
    /// </summary>
    internal static AnimatorController BodyController(out AnimatorState idle)
    {
        var controller = new AnimatorController("Hero");
        idle = controller.AddState("Idle", IdleClip());
        var shoot = controller.AddState("Shoot", ShootClip());
        var walk = controller.AddState("Walk", WalkClip());
        var gunBack = controller.AddState("GunBack", GunBackClip());
        var gunBackInvert = controller.AddState("GunBackInvert", GunBackInvertClip());
        controller.AddAnyStateTransition(shoot, "Shoot");
        controller.AddAnyStateTransition(walk, "Walk");
        controller.AddAnyStateTransition(gunBack, "GunBack");
        controller.AddAnyStateTransition(gunBackInvert, "GunBackInvert");
        // Shoot and GunBackInvert play once and fall back to Idle. Walk and GunBack get no return:
        // walking loops and the shouldered gun stays up until another named transition takes over.
        shoot.ReturnTo(idle);
        gunBackInvert.ReturnTo(idle);
        return controller;
    }

    /// <summary>The muzzle flash: hidden, and a quick flare on "Shoot".</summary>
    internal static AnimatorController MuzzleFlash()
    {
        // Empty track paths address the object the animator sits on, here the flash sprite itself.
        // Hidden needs only a zero scale: the flash ends turned by 25 degrees, but that can't be
        // seen at scale zero, and the next Shoot starts its rotation from 0 again.
        var controller = new AnimatorController("HeroMuzzle");
        var hidden = controller.AddState("Hidden", new AnimationClip("MuzzleHidden", loop: true, length: 1f)
            .LocalScale("", Interpolation.Step, K(0f, Vector3.Zero)));
        var flash = controller.AddState("Shoot", new AnimationClip("MuzzleShoot", length: 0.1f)
            .LocalScale("", Interpolation.Linear, K(0f, new Vector3(0.6f)), K(0.03f, new Vector3(1.25f)), K(0.1f, Vector3.Zero))
            .LocalRotation("", Interpolation.Linear, K(0f, 0f), K(0.1f, 25f)));
        controller.AddAnyStateTransition(flash, "Shoot");
        flash.ReturnTo(hidden);
        return controller;
    }

    /// <summary>
    /// First and last keys match on every moving track, so the 1.6 second loop closes without a
    /// jump. The gun is a child of the body, so its own dip of 0.02 comes on top of the body's
    /// 0.03.
    /// </summary>
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("HeroIdle", loop: true, length: 1.6f)
            .LocalPosition(Body, Interpolation.Smooth, K(0f, BodyRest), K(0.8f, BodyRest + new Vector3(0f, -0.03f, 0f)), K(1.6f, BodyRest))
            .LocalScale(Body, Interpolation.Smooth, K(0f, Vector3.One), K(0.8f, new Vector3(1.03f, 0.97f, 1f)), K(1.6f, Vector3.One))
            .LocalRotation(Head, Interpolation.Smooth, K(0f, 0f), K(0.8f, 3f), K(1.6f, 0f))
            .LocalPosition(Gun, Interpolation.Smooth, K(0f, GunRest), K(0.8f, GunRest + new Vector3(0f, -0.02f, 0f)), K(1.6f, GunRest));
        return Rest(clip, gunRot: true, armFront: true, armBack: true, legs: true, rig: true, bodyRot: true);
    }

    /// <summary>
    /// The kick is sharp and the recovery slow: the gun reaches its furthest point at 0.04 s, from
    /// (0.08, 0.6) to (-0.06, 0.63), and takes the remaining 0.14 s to return. The body peaks
    /// slightly later, at 0.05 s, so the recoil seems to travel from gun to hero. Ending at rest
    /// lets Idle take over cleanly.
    /// </summary>
    private static AnimationClip ShootClip()
    {
        var kick = GunRest + new Vector3(-0.14f, 0.03f, 0f);
        var clip = new AnimationClip("HeroShoot", length: 0.18f)
            .LocalPosition(Gun, Interpolation.Linear, K(0f, GunRest), K(0.04f, kick), K(0.18f, GunRest))
            .LocalRotation(Gun, Interpolation.Linear, K(0f, 0f), K(0.04f, 9f), K(0.18f, 0f))
            .LocalRotation(Body, Interpolation.Linear, K(0f, 0f), K(0.05f, 4f), K(0.18f, 0f))
            .LocalRotation(ArmFront, Interpolation.Linear, K(0f, ArmFrontRest), K(0.04f, ArmFrontRest + 8f), K(0.18f, ArmFrontRest))
            .LocalScale(Rig, Interpolation.Linear, K(0f, Vector3.One), K(0.05f, new Vector3(0.97f, 1.03f, 1f)), K(0.18f, Vector3.One));
        return Rest(clip, bodyPos: true, bodyScale: true, head: true, armBack: true, legs: true);
    }

    /// <summary>
    /// With t at 0.6, the legs are furthest apart at 0 and 0.3 s, when the body is at its lowest,
    /// and pass each other at 0.15 and 0.45 s, when it is highest. The back arm swings against the
    /// back leg. Step events fall at 0 and 0.3 s; one at t as well would land on the same moment of
    /// the loop as the one at 0.
    /// </summary>
    private static AnimationClip WalkClip()
    {
        const float t = 0.6f;
        var up = BodyRest + new Vector3(0f, 0.06f, 0f);
        var clip = new AnimationClip("HeroWalk", loop: true, length: t)
            .LocalRotation(LegFront, Interpolation.Smooth, K(0f, 25f), K(t / 2, -25f), K(t, 25f))
            .LocalRotation(LegBack, Interpolation.Smooth, K(0f, -25f), K(t / 2, 25f), K(t, -25f))
            .LocalRotation(ArmBack, Interpolation.Smooth, K(0f, ArmBackRest + 20f), K(t / 2, ArmBackRest - 20f), K(t, ArmBackRest + 20f))
            .LocalPosition(Body, Interpolation.Smooth, K(0f, BodyRest), K(t / 4, up), K(t / 2, BodyRest), K(3 * t / 4, up), K(t, BodyRest))
            .LocalRotation(Body, Interpolation.Smooth, K(0f, -4f), K(t / 2, -4f), K(t, -4f))
            .LocalRotation(Head, Interpolation.Smooth, K(0f, 0f), K(t / 4, 3f), K(t / 2, 0f), K(3 * t / 4, 3f), K(t, 0f))
            .AddEvent(0f, static a => a.GetComponent<HeroController>()?.InvokeWalkEvent())
            .AddEvent(t / 2, static a => a.GetComponent<HeroController>()?.InvokeWalkEvent());
        return Rest(clip, gunRot: true, gunPos: true, armFront: true, rig: true, bodyScale: true);
    }

    /// <summary>
    /// Has no return transition, so its last keys are the held pose: gun at 70 degrees and front
    /// arm at 72 + 60 = 132.
    /// </summary>
    private static AnimationClip GunBackClip()
    {
        var clip = new AnimationClip("HeroGunBack", length: 0.25f)
            .LocalRotation(Gun, Interpolation.Smooth, K(0f, 0f), K(0.25f, GunShouldered))
            .LocalRotation(ArmFront, Interpolation.Smooth, K(0f, ArmFrontRest), K(0.25f, ArmFrontRest + 60f));
        return Rest(clip, gunPos: true, bodyPos: true, bodyRot: true, bodyScale: true, head: true, armBack: true, legs: true, rig: true);
    }

    /// <summary>
    /// Mirrors GunBackClip key for key and so expects to follow it; started from any other pose, it
    /// still begins with the gun shouldered.
    /// </summary>
    private static AnimationClip GunBackInvertClip()
    {
        var clip = new AnimationClip("HeroGunBackInvert", length: 0.25f)
            .LocalRotation(Gun, Interpolation.Smooth, K(0f, GunShouldered), K(0.25f, 0f))
            .LocalRotation(ArmFront, Interpolation.Smooth, K(0f, ArmFrontRest + 60f), K(0.25f, ArmFrontRest));
        return Rest(clip, gunPos: true, bodyPos: true, bodyRot: true, bodyScale: true, head: true, armBack: true, legs: true, rig: true);
    }

    // Holds the parts a clip does not move at their rest pose.
    private static AnimationClip Rest(AnimationClip clip, bool gunRot = false, bool gunPos = false, bool armFront = false,
        bool armBack = false, bool legs = false, bool rig = false, bool bodyPos = false, bool bodyRot = false,
        bool bodyScale = false, bool head = false)
    {
        // Each flag stands for tracks the caller has not keyed itself, and flags plus own tracks
        // must cover all eleven. IdleClip keys four, and its six flags add seven, since legs
        // counts for two. A forgotten flag lets the part keep the previous state's pose. A single
        // Step key holds its value for the whole clip.
        if (gunRot)
            clip.LocalRotation(Gun, Interpolation.Step, K(0f, 0f));
        if (gunPos)
            clip.LocalPosition(Gun, Interpolation.Step, K(0f, GunRest));
        if (armFront)
            clip.LocalRotation(ArmFront, Interpolation.Step, K(0f, ArmFrontRest));
        if (armBack)
            clip.LocalRotation(ArmBack, Interpolation.Step, K(0f, ArmBackRest));
        if (legs)
        {
            clip.LocalRotation(LegFront, Interpolation.Step, K(0f, 0f));
            clip.LocalRotation(LegBack, Interpolation.Step, K(0f, 0f));
        }
        if (rig)
            clip.LocalScale(Rig, Interpolation.Step, K(0f, Vector3.One));
        if (bodyPos)
            clip.LocalPosition(Body, Interpolation.Step, K(0f, BodyRest));
        if (bodyRot)
            clip.LocalRotation(Body, Interpolation.Step, K(0f, 0f));
        if (bodyScale)
            clip.LocalScale(Body, Interpolation.Step, K(0f, Vector3.One));
        if (head)
            clip.LocalRotation(Head, Interpolation.Step, K(0f, 0f));
        // The same clip that came in, with tracks added, so callers can return the result
        // directly.
        return clip;
    }

    /// <summary>
    /// Lets the tables infer the value type: a float for rotations, a Vector3 for positions and
    /// scales.
    /// </summary>
    private static Keyframe<T> K<T>(float time, T value) => new(time, value);
}
