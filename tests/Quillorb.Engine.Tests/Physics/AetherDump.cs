using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>
/// Every field of the solver's bodies (in list order), their fixtures, shapes and proxies, the contact list
/// and the broad phase, as text. Two worlds with the same dump step the same. References print as their
/// place in the world ("body#2", "fixture#2.0", "contact#1"), so the same state held by other objects still
/// reads the same; floats print with their bits, so -0 differs from 0.
/// </summary>
internal static class AetherDump
{
    private const BindingFlags AllFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static string Of(PhysicsWorld physics)
    {
        var world = physics.Solver;
        var d = new Dumper(world);
        for (var i = 0; i < world.BodyList.Count; i++)
        {
            var body = world.BodyList[i];
            d.Line($"body#{i}");
            d.Fields(body, "  ", skip: ["FixtureList", "_world", "ContactList", "JointList"]);
            for (var j = 0; j < body.FixtureList.Count; j++)
            {
                d.Line($"  fixture#{i}.{j}");
                d.Fields(body.FixtureList[j], "    ", skip: ["<Body>k__BackingField"]);
            }
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
                d.Line($"  edge other={d.Ref(edge.Other)} contact={d.Ref(edge.Contact)}");
        }
        var k = 0;
        foreach (var contact in world.ContactList)
        {
            d.Line($"contact#{k++}");
            d.Fields(contact, "  ", skip: ["_nodeA", "_nodeB"]);
        }
        d.Line("broad phase");
        // What its growth allocated is a count for benchmarks, not state: it depends on what ran before.
        d.Fields(world.ContactManager.BroadPhase, "  ", skip: ["<OwnBytesAllocated>k__BackingField"]);
        return d.ToString();
    }

    private sealed class Dumper(World world)
    {
        private readonly StringBuilder _text = new();
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

        public void Line(string s) => _text.AppendLine(s);

        public override string ToString() => _text.ToString();

        public void Fields(object obj, string indent, string[] skip)
        {
            for (var t = obj.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(AllFields))
                {
                    if (Array.IndexOf(skip, f.Name) >= 0)
                        continue;
                    Line($"{indent}{f.Name} = {Value(f.GetValue(obj), indent + "  ")}");
                }
            }
        }

        public string Ref(object? o)
        {
            switch (o)
            {
                case Body b:
                    var bi = world.BodyList.IndexOf(b);
                    return bi >= 0 ? $"body#{bi}" : "body(out)";
                case Fixture f:
                    var fb = f.Body is { } owner ? world.BodyList.IndexOf(owner) : -1;
                    return fb >= 0 ? $"fixture#{fb}.{f.Body!.FixtureList.IndexOf(f)}" : "fixture(out)";
                case Contact c:
                    var ci = 0;
                    foreach (var x in world.ContactList)
                    {
                        if (ReferenceEquals(x, c))
                            return $"contact#{ci}";
                        ci++;
                    }
                    return "contact(out)";
                default:
                    return o?.GetType().Name ?? "null";
            }
        }

        private string Value(object? v, string indent)
        {
            switch (v)
            {
                case null:
                    return "null";
                case float x:
                    return $"{BitConverter.SingleToInt32Bits(x):X8} ({x.ToString(CultureInfo.InvariantCulture)})";
                case double x:
                    return $"{BitConverter.DoubleToInt64Bits(x):X16}";
                case string s:
                    return s;
                case TimeSpan:
                    return "(time)";
                case Body or Fixture or Contact or Delegate or Collider or BodyHandle:
                    return Ref(v);
                case Enum or IConvertible:
                    return Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
                case IEnumerable items:
                    var sb = new StringBuilder("[");
                    foreach (var item in items)
                        sb.Append('\n').Append(indent).Append(Value(item, indent + "  "));
                    return sb.Append(']').ToString();
            }
            var type = v.GetType();
            // A freed node of the broad phase's tree keeps the data of the proxy it held; only its link counts.
            if (type.Name.StartsWith("TreeNode", StringComparison.Ordinal) && type.GetField("Height", AllFields)?.GetValue(v) is -1)
                return "(free, next " + type.GetField("Next", AllFields)?.GetValue(v) + ")";
            if (!type.IsValueType && !_seen.Add(v))
                return "(seen " + type.Name + ")";
            var inner = new Dumper(world);
            inner._seen.UnionWith(_seen);
            inner.Fields(v, indent, skip: []);
            _seen.UnionWith(inner._seen);
            return type.Name + "\n" + inner.ToString().TrimEnd('\n');
        }
    }
}
