/*
 * Assembles the hero as a tree of sprite objects and returns the animator that moves it. Build
 * creates the parts, then Controller creates the clips, which address parts by name path from the
 * root, so names and nesting in Build must match the paths there. The clips leave the root alone,
 * which lets DemoScene place and scale the whole figure. DemoDropper starts the recoil by setting
 * the Shoot trigger.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// A little character built from parts (legs, body, head, arm with a launcher) and moved by an animator:
/// a breathing idle loop, and a "Shoot" recoil whose clip event puffs sparks from the muzzle.
/// </summary>
internal static class DemoHero
{
    public const string Shoot = "Shoot";

    private static readonly Color s_suit = Color.FromHex("#3F7FD9");
    private static readonly Color s_skin = Color.FromHex("#F4C9A0");
    private static readonly Color s_helmet = Color.FromHex("#E5484D");
    private static readonly Color s_metal = Color.FromHex("#5A6785");

    public static Animator Build(Vector2 feet)
    {
        var root = new GameObject("Hero");
        root.Transform.Position = new Vector3(feet, 0f);
        // Shadow and legs hang from the root, not from the body, so they stay still while the body
        // breathes and recoils.
        Part(root.Transform, "Shadow", DemoArt.Shadow(1.1f), new Vector3(0f, 0f, 0f), 2);
        Part(root.Transform, "Leg L", DemoArt.Part(0.18f, 0.45f, 0.08f, DemoArt.Darker(s_suit, 0.35f), new Vector2(0.5f, 0f)), new Vector3(-0.14f, 0.02f, 0f), 3);
        Part(root.Transform, "Leg R", DemoArt.Part(0.18f, 0.45f, 0.08f, DemoArt.Darker(s_suit, 0.35f), new Vector2(0.5f, 0f)), new Vector3(0.14f, 0.02f, 0f), 3);
        // The clips write the body's local position outright, with 0.4 as the resting height, so a
        // change here needs the same change in their keys.
        var body = Part(root.Transform, "Body", DemoArt.Part(0.62f, 0.7f, 0.2f, s_suit, new Vector2(0.5f, 0f)), new Vector3(0f, 0.4f, 0f), 4);
        Part(body, "Belt", DemoArt.Part(0.64f, 0.12f, 0.05f, DemoArt.Brass), new Vector3(0f, 0.14f, 0f), 5);
        Part(body, "Head", DemoArt.Head(0.33f, s_skin, s_helmet), new Vector3(0.02f, 0.95f, 0f), 6);
        var arm = Part(body, "Arm", DemoArt.Part(0.5f, 0.16f, 0.08f, DemoArt.Lighter(s_suit, 0.1f), new Vector2(0.1f, 0.5f)), new Vector3(0.05f, 0.5f, 0f), 8);
        Part(arm, "Launcher", DemoArt.Part(0.44f, 0.22f, 0.06f, s_metal, new Vector2(0.2f, 0.5f)), new Vector3(0.38f, 0.02f, 0f), 7);
        // Child of the arm, so it swings along and marks where the sparks start.
        var muzzle = Part(arm, "Muzzle", DemoArt.Part(0.1f, 0.26f, 0.04f, DemoArt.Brass), new Vector3(0.74f, 0.02f, 0f), 9);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller(muzzle);
        return animator;
    }

    private static AnimatorController Controller(Transform muzzle)
    {
        // The first and last keys of each track are equal, so the loop restarts without a jump.
        // The body rises from 0.4 to 0.47 at the halfway point and sinks back.
        var idle = new AnimationClip("Idle", loop: true, length: 1.2f)
            .LocalPosition("Body", Interpolation.Smooth, K(0f, 0f, 0.4f), K(0.6f, 0f, 0.47f), K(1.2f, 0f, 0.4f))
            .LocalScale("Body", Interpolation.Smooth, S(0f, 1.03f, 0.97f), S(0.6f, 0.98f, 1.03f), S(1.2f, 1.03f, 0.97f))
            .LocalRotation("Body/Head", Interpolation.Smooth, new Keyframe<float>(0f, 3f), new Keyframe<float>(0.6f, -4f), new Keyframe<float>(1.2f, 3f))
            .LocalRotation("Body/Arm", Interpolation.Smooth, new Keyframe<float>(0f, 8f), new Keyframe<float>(0.6f, 3f), new Keyframe<float>(1.2f, 8f));
        // Kicks to its peak in 0.06 seconds, the arm going from 8 to 34 degrees, then settles for
        // the rest. The last keys equal the idle clip's first ones, so the return to idle does not
        // jerk the arm or body.
        var shoot = new AnimationClip("Shoot", length: 0.4f)
            .LocalRotation("Body/Arm", Interpolation.Smooth, new Keyframe<float>(0f, 8f), new Keyframe<float>(0.06f, 34f), new Keyframe<float>(0.4f, 8f))
            .LocalPosition("Body", Interpolation.Smooth, K(0f, 0f, 0.4f), K(0.06f, -0.08f, 0.36f), K(0.4f, 0f, 0.4f))
            .LocalScale("Body", Interpolation.Smooth, S(0f, 1f, 1f), S(0.06f, 1.08f, 0.92f), S(0.4f, 1.03f, 0.97f))
            .AddEvent(0.03f, _ =>
            {
                // The muzzle's position is read when the event fires, so the sparks follow the arm
                // as it stands 0.03 seconds into the kick.
                if (muzzle)
                    DemoEffects.Burst(muzzle.Position2D + new Vector2(0.12f, 0f), DemoArt.Glow, count: 12, speed: 2.5f, size: 0.16f);
            });

        var controller = new AnimatorController("Hero");
        var idleState = controller.AddState("Idle", idle);
        var shootState = controller.AddState("Shoot", shoot);
        // The trigger can start the recoil from any state; ReturnTo then leads back to idle, so no
        // one has to end it.
        controller.AddAnyStateTransition(shootState, Shoot);
        shootState.ReturnTo(idleState);
        controller.DefaultState = idleState;
        return controller;
    }

    private static Keyframe<Vector3> K(float time, float x, float y) => new(time, new Vector3(x, y, 0f));

    /// <summary>
    /// Scale keys hold z at 1, while the position keys from K hold it at 0; swapping the two
    /// helpers would flatten a part's z scale.
    /// </summary>
    private static Keyframe<Vector3> S(float time, float x, float y) => new(time, new Vector3(x, y, 1f));

    /// <summary>
    /// Returns the new transform so that it can serve as the parent of further parts.
    /// </summary>
    private static Transform Part(Transform parent, string name, Sprite sprite, Vector3 at, int order)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return go.Transform;
    }
}
