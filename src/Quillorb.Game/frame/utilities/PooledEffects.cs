using System.Numerics;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;

namespace Code.Core.Utilities;

/// <summary>
/// Plays one-shot particle effects from their templates. An effect that ends itself (its template's own
/// effect switches it off or destroys it when done) and is made of particle effects only, on objects that
/// are all on, is reused from its pool, every effect of it starting over like a new copy's; a destroying
/// one is switched off instead, at the same point of the frame. Any other is copied anew.
/// </summary>
internal static class PooledEffects
{
    private static readonly Action<ParticleEffect> s_prepare = static fx => PrepareTree(fx.GameObject);
    private static readonly ConditionalWeakTable<GameObject, StrongBox<bool>> s_reusable = new();
    private static readonly ConditionalWeakTable<GameObject, StrongBox<bool>>.CreateValueCallback s_judge =
        static template => new StrongBox<bool>(IsReusable(template));

    /// <summary>A copy of <paramref name="template"/> playing at <paramref name="position"/>.</summary>
    internal static GameObject Spawn(GameObject template, Vector3 position)
    {
        var fx = template.GetComponent<ParticleEffect>();
        if (fx is null || !s_reusable.GetValue(template, s_judge).Value)
            return GameObject.Instantiate(template, position, 0f);
        var copy = TemplatePool<ParticleEffect>.For(fx).Rent(position, s_prepare);
        if (copy.StopAction == ParticleStopAction.Destroy)
            copy.StopAction = ParticleStopAction.DisableAtEndOfFrame;
        return copy.GameObject;
    }

    /// <summary>Makes copies of <paramref name="template"/> ahead until its pool holds <paramref name="count"/>, if it is reused.</summary>
    internal static void Prefill(GameObject? template, int count)
    {
        if (template is null || !template || !template.IsTemplate || template.GetComponent<ParticleEffect>() is not { } fx)
            return;
        if (s_reusable.GetValue(template, s_judge).Value)
            TemplatePool<ParticleEffect>.For(fx).Prefill(count);
    }

    private static bool IsReusable(GameObject template)
    {
        var root = template.GetComponent<ParticleEffect>()!;
        return root.StopAction is ParticleStopAction.Disable or ParticleStopAction.Destroy
            && OnlyEffects(template, isRoot: true);
    }

    // A reused copy can only be put back to how a copy starts if nothing else of it keeps state, no part of
    // it is switched off (a copy's effect draws its stream when it first comes on) and no part ends alone.
    private static bool OnlyEffects(GameObject go, bool isRoot)
    {
        if (!go.ActiveSelf)
            return false;
        var effects = 0;
        foreach (var c in go.GetComponents<Component>())
        {
            if (c is ParticleEffect fx)
            {
                effects++;
                if (!isRoot && fx.StopAction != ParticleStopAction.None)
                    return false;
            }
            else if (c is not (Transform or ParticleRenderer))
            {
                return false;
            }
        }
        if (effects > 1)
            return false;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!OnlyEffects(t.GetChild(i).GameObject, isRoot: false))
                return false;
        }
        return true;
    }

    private static void PrepareTree(GameObject go)
    {
        go.GetComponent<ParticleEffect>()?.PrepareReuse();
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            PrepareTree(t.GetChild(i).GameObject);
    }
}
