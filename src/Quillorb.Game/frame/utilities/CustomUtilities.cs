using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.UI;

namespace Code.Core.Utilities;

/// <summary>General helpers of the frame.</summary>
public static class CustomUtilities
{
    /// <summary>True when the two points are at most <paramref name="epsilon"/> apart.</summary>
    /// <summary>
    /// <paramref name="value"/> + <paramref name="amount"/>, held at the ends of int instead of wrapping: a
    /// stored balance or level number must never turn negative.
    /// </summary>
    public static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    public static bool Equals(Vector3 vector, Vector3 other, float epsilon) => Vector3.Distance(vector, other) <= epsilon;

    /// <summary>True when the two numbers differ by at most <paramref name="epsilon"/>.</summary>
    public static bool Equals(float firstNumber, float secondNumber, float epsilon) => MathF.Abs(firstNumber - secondNumber) <= epsilon;

    /// <summary>A float in [min, max) from <paramref name="random"/>.</summary>
    public static float NextFloat(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Each component drawn between the matching components, both ends included.</summary>
    public static Vector3 RandomizeVector3(Vector3 minValue, Vector3 maxValue) => new(
        Rng.Range(minValue.X, maxValue.X),
        Rng.Range(minValue.Y, maxValue.Y),
        Rng.Range(minValue.Z, maxValue.Z));

    public static float ClampLowerValueLimit(float value, float lowerLimit) => value < lowerLimit ? lowerLimit : value;

    public static float ClampHigherValueLimit(float value, float higherLimit) => value > higherLimit ? higherLimit : value;

    /// <summary>Sets the graphic's alpha to <paramref name="percentage"/> clamped to [0, 1]; the colour stays.</summary>
    public static void SetTransparency(Graphic graphicElement, float percentage)
    {
        graphicElement.Color = graphicElement.Color.WithAlpha(Math.Clamp(percentage, 0f, 1f));
    }

    /// <summary>Stops <paramref name="routine"/> on a component that still exists and clears the handle.</summary>
    public static bool DeactivateRoutine(Component? containsBehaviour, ref RoutineHandle? routine)
    {
        if (!EngineObject.Exists(containsBehaviour) || routine is null)
            return false;
        containsBehaviour!.StopRoutine(routine);
        routine = null;
        return true;
    }

    public static void ResetAllTriggers(Animator? animator)
    {
        if (!EngineObject.Exists(animator))
            return;
        foreach (var parameter in animator!.Parameters)
        {
            if (parameter.Type == AnimatorParameterType.Trigger)
                animator.ResetTrigger(parameter.Name);
        }
    }

    public static bool ContainsAnimatorParameter(Animator animator, string parameterId)
    {
        foreach (var parameter in animator.Parameters)
        {
            if (parameter.Name == parameterId)
                return true;
        }
        return false;
    }

    /// <summary>Overwrites the value under <paramref name="key"/>, or adds the pair.</summary>
    public static void AddOrApplyElement<TKey, TValue>(IDictionary<TKey, TValue> dict, TKey key, TValue element)
    {
        dict[key] = element;
    }

    /// <summary>The point from the parent's local space to world space; unchanged without a target or parent.</summary>
    public static Vector3 ConvertLocalToWorldPos(Transform? target, Vector3 localPosition)
    {
        if (!EngineObject.Exists(target) || target!.Parent is not { } parent)
            return localPosition;
        return parent.TransformPoint(localPosition);
    }

    /// <summary>Forward Fisher–Yates shuffle on the engine's random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
            Swap(list, i, Rng.Range(i, list.Count));
    }

    public static void Swap<T>(IList<T> list, int i, int j)
    {
        (list[i], list[j]) = (list[j], list[i]);
    }

    /// <summary>
    /// The first item at which the running sum of weights reaches a draw in [0, 1]; the last item when it never
    /// does. Weights are expected to add up to 1 and are not normalised.
    /// </summary>
    public static T GetWeightRandom<T>(IEnumerable<T> collection, Func<T, float> match) =>
        GetWeightRandom(collection, match, Rng.Value);

    internal static T GetWeightRandom<T>(IEnumerable<T> collection, Func<T, float> match, float r)
    {
        var sum = 0f;
        T last = default!;
        foreach (var item in collection)
        {
            sum += match(item);
            if (sum >= r)
                return item;
            last = item;
        }
        return last;
    }

    public static bool In<T>(T val, params T[] values) => Array.IndexOf(values, val) >= 0;

    public static bool TryCast<T>(object? obj, out T result)
    {
        if (obj is T cast)
        {
            result = cast;
            return true;
        }
        result = default!;
        return false;
    }

    public static void AddRange<T>(ICollection<T>? collection, IReadOnlyCollection<T>? itemsToAdd)
    {
        if (collection is null || itemsToAdd is null)
            return;
        foreach (var item in itemsToAdd)
            collection.Add(item);
    }

    public static int FindIndex<T>(IList<T>? collection, Predicate<T>? match)
    {
        if (collection is null || match is null)
            return -1;
        for (var i = 0; i < collection.Count; i++)
        {
            if (match(collection[i]))
                return i;
        }
        return -1;
    }

    public static List<int> FindSourceReplacingIndexes<T>(IList<T> source, T replacingValue)
    {
        var comparer = EqualityComparer<T>.Default;
        var indexes = new List<int>();
        for (var i = 0; i < source.Count; i++)
        {
            if (comparer.Equals(source[i], replacingValue))
                indexes.Add(i);
        }
        return indexes;
    }

    public static void ReplaceSourceValues<T>(IList<T> source, T replacingValue, T valueToReplace)
    {
        foreach (var i in FindSourceReplacingIndexes(source, replacingValue))
            source[i] = valueToReplace;
    }

    /// <summary>Refills the collection with the components of type T below the parent, inactive ones included, not the parent's own.</summary>
    public static void LoadComponentsOfTypeFromParent<T>(ICollection<T>? targetCollection, Transform objectsParent)
        where T : class
    {
        targetCollection ??= new List<T>();
        targetCollection.Clear();
        foreach (var component in objectsParent.GetComponentsInChildren<T>(includeInactive: true))
        {
            if (component is Component c && c.GameObject == objectsParent.GameObject)
                continue;
            targetCollection.Add(component);
        }
    }

    /// <summary>
    /// Cancels and disposes a source that has not been cancelled yet; one cancelled already is left alone.
    /// Always returns null, for the caller to assign back to its field.
    /// </summary>
    public static CancellationTokenSource? DisposeTokenSource(CancellationTokenSource? cancellationTokenSource)
    {
        if (cancellationTokenSource is { IsCancellationRequested: false })
        {
            cancellationTokenSource.Cancel();
            cancellationTokenSource.Dispose();
        }
        return null;
    }
}
