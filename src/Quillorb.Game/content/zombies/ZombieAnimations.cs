/*
 * Builds the zombies' animator controller and its clips in code. Controller creates the states,
 * gives each one a clip and wires the triggers; its flag only changes the controller's name and
 * the attack clip. Each clip method describes a few poses as changes to s_rest and passes them
 * with their times to Build. Build splits the poses into one track per moving part, using Keys to
 * pick out the value for each track. The path constants tie those tracks to the rig, so they must
 * match its object names and nesting.
 */
using System.Numerics;
using Quillorb.Engine.Animation;

/// <summary>
/// The zombies' animator controller. Every clip keys every moving part through one pose list, so no state
/// inherits a pose another one left behind. States: Walk (default, a shambling loop with bob and lean),
/// Stand (swaying between attacks), Hit (a flinch, back to Walk), Attack (a lunge, or a throw for the
/// sling-carriers, then Stand) and Death (a slump that stays).
/// </summary>
internal static class ZombieAnimations
{
    /// <summary>
    /// The nesting decides what moves together: turning Pose tips the whole figure, turning Torso
    /// carries the head and arms along, and the legs hang from Pose, so a leaning torso leaves them
    /// alone.
    /// </summary>
    internal const string Pose = "Rig/Pose";
    internal const string Torso = "Rig/Pose/Torso";
    internal const string Head = "Rig/Pose/Torso/Head";
    internal const string ArmFront = "Rig/Pose/Torso/ArmFront";
    internal const string ArmBack = "Rig/Pose/Torso/ArmBack";
    internal const string LegFront = "Rig/Pose/LegFront";
    internal const string LegBack = "Rig/Pose/LegBack";

    /// <summary>
    /// Position keys replace the local position, so Build adds TorsoY to this point: a TorsoY of
    /// 0.04 puts the torso at y 0.46.
    /// </summary>
    internal static readonly Vector3 TorsoRest = new(0f, 0.42f, 0f);

    // One pose of the figure: rotations in degrees (positive leans forward, down the lane to the left).
    private readonly record struct Frame(
        float PoseY = 0f, float PoseRot = 0f, float TorsoY = 0f, float TorsoRot = 8f, float HeadRot = 0f,
        float ArmFront = -72f, float ArmBack = -80f, float LegFront = 0f, float LegBack = 0f);

    private static readonly Frame s_rest = new();

    /// <summary>A fresh controller: animators share it, each keeps its own state and triggers.</summary>
    internal static AnimatorController Controller(bool thrower)
    {
        var controller = new AnimatorController(thrower ? "ZombieThrower" : "Zombie");
        // The transitions below refer to these triggers by name, so the strings must stay the same
        // in both places.
        controller.AddTrigger("Hit").AddTrigger("Attack").AddTrigger("Death");
        var walk = controller.AddState("Walk", WalkClip());
        var stand = controller.AddState("Stand", StandClip());
        var hit = controller.AddState("Hit", HitClip());
        var attack = controller.AddState("Attack", thrower ? ThrowClip() : LungeClip());
        var death = controller.AddState("Death", DeathClip());
        controller.DefaultState = walk;
        controller.AddAnyStateTransition(death, "Death");
        controller.AddAnyStateTransition(attack, "Attack");
        controller.AddAnyStateTransition(hit, "Hit");
        // A hit leads back to Walk even if it interrupted Stand, while an attack ends in Stand.
        // Death gets no return, so the body stays in its last pose.
        hit.ReturnTo(walk);
        attack.ReturnTo(stand);
        return controller;
    }

    private static AnimationClip WalkClip()
    {
        const float t = 1.1f;
        var a = s_rest with { LegFront = 20f, LegBack = -20f, ArmFront = -66f, ArmBack = -84f, HeadRot = -4f };
        var up = s_rest with { TorsoY = 0.04f, TorsoRot = 13f, HeadRot = 2f, ArmFront = -74f, ArmBack = -76f };
        var b = s_rest with { LegFront = -20f, LegBack = 20f, ArmFront = -82f, ArmBack = -68f, HeadRot = 6f };
        // The keys fall at 0, 0.275, 0.55, 0.825 and 1.1 seconds. The legs swap between a and b,
        // and the raised pose comes between each stride, giving two bobs per loop. Ending on the
        // starting pose keeps the loop from jumping.
        return Build("ZombieWalk", t, true, (0f, a), (t / 4, up), (t / 2, b), (3 * t / 4, up), (t, a));
    }

    private static AnimationClip StandClip()
    {
        const float t = 1.6f;
        var sway = s_rest with { TorsoRot = 12f, HeadRot = 6f, ArmFront = -64f, ArmBack = -72f, TorsoY = -0.02f };
        // Starts and ends on the same pose, so the loop closes without a jump; the sway peaks
        // halfway, at 0.8 seconds.
        return Build("ZombieStand", t, true, (0f, s_rest), (t / 2, sway), (t, s_rest));
    }

    private static AnimationClip HitClip()
    {
        var flinch = s_rest with { TorsoRot = -14f, HeadRot = -22f, ArmFront = -40f, ArmBack = -48f, PoseY = 0.03f };
        // The flinch is reached in 0.06 seconds and takes 0.18 to fade, so the blow looks sudden
        // and the recovery slower.
        return Build("ZombieHit", 0.24f, false, (0f, s_rest), (0.06f, flinch), (0.24f, s_rest));
    }

    private static AnimationClip LungeClip()
    {
        var windUp = s_rest with { TorsoRot = -8f, HeadRot = -8f, ArmFront = -150f, ArmBack = -140f };
        var lunge = s_rest with { TorsoRot = 28f, HeadRot = 12f, ArmFront = -55f, ArmBack = -60f, LegFront = 14f, LegBack = -10f };
        // The torso swings from -8 to 28 degrees between 0.18 and 0.3 seconds, so 36 degrees pass
        // in 0.12 seconds, after a slower wind-up.
        return Build("ZombieLunge", 0.5f, false, (0f, s_rest), (0.18f, windUp), (0.3f, lunge), (0.5f, s_rest));
    }

    private static AnimationClip ThrowClip()
    {
        var windUp = s_rest with { TorsoRot = -12f, HeadRot = -6f, ArmFront = 40f, ArmBack = -60f };
        var release = s_rest with { TorsoRot = 20f, HeadRot = 8f, ArmFront = -160f, ArmBack = -90f, LegFront = 10f };
        // The front arm whips from 40 to -160 degrees, 200 degrees in the 0.1 seconds between
        // wind-up and release.
        return Build("ZombieThrow", 0.55f, false, (0f, s_rest), (0.22f, windUp), (0.32f, release), (0.55f, s_rest));
    }

    private static AnimationClip DeathClip()
    {
        var buckle = s_rest with { TorsoRot = -18f, HeadRot = -25f, ArmFront = -20f, ArmBack = -30f, LegFront = 8f };
        var slump = s_rest with { PoseRot = -82f, PoseY = -0.12f, TorsoRot = -10f, HeadRot = -30f, ArmFront = -10f, ArmBack = -20f, LegFront = 25f, LegBack = 10f };
        // The knees give way first, then PoseRot tips the whole figure by 82 degrees. The last key
        // is the slump rather than s_rest, because this is the pose that remains.
        return Build("ZombieDeath", 0.9f, false, (0f, s_rest), (0.25f, buckle), (0.9f, slump));
    }

    /// <summary>
    /// Writes all nine tracks for every clip, even where a value never changes; a part left out
    /// could keep the angle of the previous state. A new Frame field therefore needs a track here
    /// too. Frames are given in time order, from 0 to the clip's length.
    /// </summary>
    private static AnimationClip Build(string name, float length, bool loop, params (float Time, Frame Pose)[] frames)
    {
        var clip = new AnimationClip(name, loop, length);
        clip.LocalPosition(Pose, Interpolation.Smooth, Keys(frames, static f => new Vector3(0f, f.PoseY, 0f)));
        clip.LocalRotation(Pose, Interpolation.Smooth, Keys(frames, static f => f.PoseRot));
        clip.LocalPosition(Torso, Interpolation.Smooth, Keys(frames, static f => TorsoRest + new Vector3(0f, f.TorsoY, 0f)));
        clip.LocalRotation(Torso, Interpolation.Smooth, Keys(frames, static f => f.TorsoRot));
        clip.LocalRotation(Head, Interpolation.Smooth, Keys(frames, static f => f.HeadRot));
        clip.LocalRotation(ArmFront, Interpolation.Smooth, Keys(frames, static f => f.ArmFront));
        clip.LocalRotation(ArmBack, Interpolation.Smooth, Keys(frames, static f => f.ArmBack));
        clip.LocalRotation(LegFront, Interpolation.Smooth, Keys(frames, static f => f.LegFront));
        clip.LocalRotation(LegBack, Interpolation.Smooth, Keys(frames, static f => f.LegBack));
        return clip;
    }

    /// <summary>
    /// Makes one key per frame, in the same order. Picking HeadRot from the hit clip gives keys at
    /// 0, 0.06 and 0.24 seconds, the middle one holding -22.
    /// </summary>
    private static Keyframe<T>[] Keys<T>((float Time, Frame Pose)[] frames, Func<Frame, T> pick) =>
        frames.Select(f => new Keyframe<T>(f.Time, pick(f.Pose))).ToArray();
}
