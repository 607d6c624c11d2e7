namespace Quillorb.Engine.Rendering;

/// <summary>One level of a renderer's sort path: a sorting group around it, or the renderer itself.</summary>
internal readonly record struct SortNode(object Owner, int Layer, int Order, float Z, long Id)
{
    /// <summary>Layer, then order, then farther (larger z) first, then creation order.</summary>
    public static int Compare(in SortNode a, in SortNode b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
            return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0)
            return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}
