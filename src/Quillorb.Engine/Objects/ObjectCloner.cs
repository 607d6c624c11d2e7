using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Objects;

/// <summary>
/// Builds a fresh copy of a template or of a live object: each component is constructed (runtime fields
/// get their initial values), then its <see cref="AuthoredAttribute"/> fields are copied from the source,
/// with references to objects and components inside the source tree remapped to the copy (also inside
/// lists and arrays). References outside the tree are shared. Names are copied exactly, with no suffix.
/// The copy joins the world only after the whole tree is built, so its created hooks see a complete tree.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    // The original-to-copy maps are reused: things are copied all through play, and a map made for each
    // copy grew its table again every time. Given back before the copy joins the world, whose hooks may copy.
    [ThreadStatic]
    private static Stack<Dictionary<EngineObject, EngineObject>>? s_maps;

    private static Dictionary<EngineObject, EngineObject> RentMap()
    {
        var maps = s_maps ??= new Stack<Dictionary<EngineObject, EngineObject>>();
        return maps.Count > 0 ? maps.Pop() : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
    }

    private static void ReturnMap(Dictionary<EngineObject, EngineObject> map)
    {
        map.Clear();
        var maps = s_maps ??= new Stack<Dictionary<EngineObject, EngineObject>>();
        if (maps.Count < 4)
            maps.Push(map);
    }

    internal static GameObject Instantiate(GameObject source, Transform? parent, Vector3? position, float? rotation, bool asTemplate,
        bool switchedOff = false)
    {
        source.ThrowIfDestroyed();
        var map = RentMap();
        GameObject copy;
        try
        {
            copy = BuildTree(source, map);
            foreach (var (from, to) in map)
            {
                if (from is Component src && to is Component dst)
                    CopyAuthored(src, dst, map);
            }
            foreach (var (from, to) in map)
            {
                if (from is Component src && to is Component dst)
                    dst.OnCopiedFrom(src, map);
            }
        }
        finally
        {
            ReturnMap(map);
        }
        if (switchedOff)
            copy._activeSelf = false;
        if (asTemplate)
        {
            if (parent is not null)
                copy.RawTransform.Attach(parent);
            return copy;
        }
        // Place before joining the world so created hooks see the final pose.
        if (parent is not null)
            copy.RawTransform._parent = parent;
        if (position is { } p)
            copy.RawTransform.Position = p;
        if (rotation is { } r)
            copy.RawTransform.Rotation = r;
        copy.RawTransform._parent = null;
        EngineContext.Current.World.AddTree(copy, parent);
        // Made ahead of its use: its bodies and effect parts are made now too, not when it first comes on.
        if (switchedOff)
        {
            Physics.PhysicsWorld.MakeKeptBodies(copy);
            MakeAhead(copy);
        }
        return copy;
    }

    private static void MakeAhead(GameObject go)
    {
        var components = go._components;
        var world = EngineContext.Current.World;
        for (var i = 0; i < components.Count; i++)
        {
            world.KeepHookRoomFor(components[i]);
            components[i].MakeAhead();
        }
        var children = go.RawTransform._children;
        for (var i = 0; i < children.Count; i++)
            MakeAhead(children[i]._gameObject!);
    }

    /// <summary>Makes a template copy of <paramref name="source"/> (for building variants of a template).</summary>
    public static GameObject CopyAsTemplate(GameObject source) => Instantiate(source, null, null, null, asTemplate: true);

    internal static Component MapComponent(Component source, GameObject copyRoot)
    {
        // Component-typed instantiation copies the component's own object, so the match is on the copy's root.
        var live = source.GameObject._components.Where(static c => !c._destroyed).ToList();
        return copyRoot._components[live.IndexOf(source)];
    }

    private static GameObject BuildTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var isRect = source.RawTransform is UI.RectTransform;
        var copy = new GameObject(source.Name, template: true, rect: isRect)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy._activeSelf = source._activeSelf;
        map[source] = copy;
        map[source.RawTransform] = copy.RawTransform;
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed)
                continue;
            var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            fresh._gameObject = copy;
            fresh._hooks = ComponentHooks.For(fresh.GetType());
            copy._components.Add(fresh);
            Transform.NoteShapeChange();
            map[c] = fresh;
        }
        foreach (var child in source.RawTransform._children)
        {
            var childCopy = BuildTree(child._gameObject!, map);
            childCopy.RawTransform.Attach(copy.RawTransform);
        }
        return copy;
    }

    private static void CopyAuthored(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in AuthoredFields(src.GetType()))
        {
            var value = field.GetValue(src);
            field.SetValue(dst, Remap(value, field.FieldType, map));
        }
        if (dst is Transform t)
            t.LocalPosition = t.LocalPosition; // refresh the cached pose after the raw field copy
    }

    private static object? Remap(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array when array.GetType().GetElementType() is { } et && NeedsDeepCopy(et):
                {
                    var copy = Array.CreateInstance(et, array.Length);
                    for (var i = 0; i < array.Length; i++)
                        copy.SetValue(Remap(array.GetValue(i), et, map), i);
                    return copy;
                }
            case IList list when value.GetType() is { IsGenericType: true } lt
                                 && lt.GetGenericTypeDefinition() == typeof(List<>)
                                 && NeedsDeepCopy(lt.GetGenericArguments()[0]):
                {
                    var copy = (IList)Activator.CreateInstance(lt, list.Count)!;
                    var et = lt.GetGenericArguments()[0];
                    foreach (var item in list)
                        copy.Add(Remap(item, et, map));
                    return copy;
                }
            default:
                return value;
        }
    }

    private static bool NeedsDeepCopy(Type elementType)
        => typeof(EngineObject).IsAssignableFrom(elementType) || elementType.IsInterface || elementType == typeof(object);

    internal static FieldInfo[] AuthoredFields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(AuthoredAttribute), inherit: true))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });
}
