using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// Applies to its object and everything below it: <see cref="Alpha"/> multiplies the drawn alpha (nested
/// groups multiply), <see cref="BlocksRaycasts"/> false lets the pointer pass through, and
/// <see cref="Interactable"/> false turns off buttons, toggles and sliders below. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Authored] private float _alpha = 1f;
    [Authored] private bool _blocksRaycasts = true;
    [Authored] private bool _interactable = true;

    /// <summary>Alpha multiplier in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, graphics below are not hit by the pointer.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>When false, selectables below ignore the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    // These walk the components in place: they run for every selectable drawn, every frame.

    /// <summary>The product of the alphas of the enabled groups on <paramref name="t"/> and its ancestors.</summary>
    public static float AlphaAt(Transform t)
    {
        var a = 1f;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            foreach (var c in cur.GameObject._components)
            {
                if (c is CanvasGroup { _destroyed: false } g && g.Enabled)
                    a *= g._alpha;
            }
        }
        return a;
    }

    /// <summary>True unless an enabled group on <paramref name="t"/> or an ancestor turns raycasts off.</summary>
    public static bool BlocksRaycastsAt(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            foreach (var c in cur.GameObject._components)
            {
                if (c is CanvasGroup { _destroyed: false } g && g.Enabled && !g._blocksRaycasts)
                    return false;
            }
        }
        return true;
    }

    /// <summary>True unless an enabled group on <paramref name="t"/> or an ancestor turns interaction off.</summary>
    public static bool InteractableAt(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            foreach (var c in cur.GameObject._components)
            {
                if (c is CanvasGroup { _destroyed: false } g && g.Enabled && !g._interactable)
                    return false;
            }
        }
        return true;
    }
}
