/*
 * Tracks the enabled cameras and world renderers and draws them. Each frame, ClearColor runs first
 * and sorts the cameras, which DrawCameras then relies on when it opens one pass per camera.
 * BuildDrawList snapshots every renderer's sort path into its own chain before sorting, so
 * comparisons read stored values instead of walking the hierarchy. The one sorted list is reused
 * for all the cameras.
 */
namespace Quillorb.Engine.Rendering;

// World cameras and renderers: registered while enabled and active, sorted once per frame.
public sealed partial class RenderSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _drawList = new();
    private readonly Comparison<Renderer> _drawOrder = CompareDrawOrder;
    /// <summary>
    /// Only grows, so a camera that is disabled and enabled again draws after others of equal
    /// depth.
    /// </summary>
    private long _cameraSequence;

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            // The lowest creation id wins, whatever the draw order: with ids 3 (untagged), 7 and 9
            // (both tagged), the result is 7. With no tagged camera it is the oldest one, and with
            // no camera null.
            Camera? tagged = null;
            Camera? any = null;
            foreach (var c in _cameras)
            {
                if (any is null || c._creationId < any._creationId)
                    any = c;
                if (c.GameObject.CompareTag(Camera.MainCameraTag) && (tagged is null || c._creationId < tagged._creationId))
                    tagged = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>Enabled cameras in draw order (ascending depth), as of the last frame drawn.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The world renderers of the last frame drawn, in draw order.</summary>
    public IReadOnlyList<Renderer> DrawList => _drawList;

    internal void Register(Camera camera)
    {
        if (camera._registered)
            return;
        camera._registered = true;
        camera._registrationSequence = _cameraSequence++;
        _cameras.Add(camera);
    }

    internal void Unregister(Camera camera)
    {
        if (!camera._registered)
            return;
        camera._registered = false;
        _cameras.Remove(camera);
    }

    internal void Register(Renderer renderer)
    {
        if (renderer._registryIndex >= 0)
            return;
        // While registered, this equals the renderer's position in the list, which lets Unregister
        // work without a search; -1 means not registered.
        renderer._registryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        var i = renderer._registryIndex;
        if (i < 0)
            return;
        // Swap-remove: the list is sorted into the draw list every frame anyway.
        var last = _renderers[^1];
        _renderers[i] = last;
        last._registryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        // Must come after the index is written to the moved renderer: when the one removed is
        // itself the last, both are the same object and -1 has to win.
        renderer._registryIndex = -1;
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the registered renderers (no allocation once warm).</summary>
    public void BuildDrawList()
    {
        _drawList.Clear();
        foreach (var r in _renderers)
        {
            if (!r.HasContent)
                continue;
            BuildChain(r);
            _drawList.Add(r);
        }
        _drawList.Sort(_drawOrder);
    }

    private Color ClearColor()
    {
        SortCameras();
        return _cameras.Count > 0 ? _cameras[0].BackgroundColor : FallbackClearColor;
    }

    private void DrawCameras(IRenderBackend backend)
    {
        BuildDrawList();
        // An index loop, since drawing may enable or disable a camera and a foreach would then
        // throw.
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            backend.BeginPass(camera.WorldToPixelMatrix(backend.ViewportWidth, backend.ViewportHeight));
            foreach (var r in _drawList)
            {
                // Caught per renderer, so one failure costs only its own draw and EndPass is still
                // reached.
                try
                {
                    r.Draw(backend);
                }
                catch (Exception e)
                {
                    _engine.ReportException(e, $"drawing {r.DebugName}");
                }
            }
            backend.EndPass();
        }
    }

    private void SortCameras()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            var item = _cameras[i];
            var j = i - 1;
            while (j >= 0 && CompareCameras(_cameras[j], item) > 0)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = item;
        }
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        var c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a._registrationSequence.CompareTo(b._registrationSequence);
    }

    // The sort path: enabled sorting groups from the outermost down, then the renderer itself.
    private static void BuildChain(Renderer r)
    {
        var n = 0;
        var chain = r._chain;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<SortingGroup>();
            if (group is null || !group.IsActiveAndEnabled)
                continue;
            // Keeps one slot free for the renderer's own node. With 4 slots, three groups fit and
            // a fourth grows the array to 8.
            if (n == chain.Length - 1)
                Array.Resize(ref r._chain, chain.Length * 2);
            // Resize replaces the array in the field, so the local must be read again.
            chain = r._chain;
            chain[n++] = new SortNode(group, group.SortingLayerId, group.SortingOrder, group.Transform.Position.Z, group._creationId);
        }
        // The walk collected groups from the innermost up, while comparison starts at the
        // outermost.
        Array.Reverse(chain, 0, n);
        chain[n++] = new SortNode(r, r.SortingLayerId, r.SortingOrder, r.Transform.Position.Z, r._creationId);
        r._chainLength = n;
    }

    private static int CompareDrawOrder(Renderer a, Renderer b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        var n = Math.Min(a._chainLength, b._chainLength);
        for (var i = 0; i < n; i++)
        {
            ref readonly var na = ref a._chain[i];
            ref readonly var nb = ref b._chain[i];
            // A shared group decides nothing, so go one level deeper. For chains [G, a] and [G,
            // b], a meets b; for [G, a] and [b], the whole group G is placed against b.
            if (ReferenceEquals(na.Owner, nb.Owner))
                continue;
            return SortNode.Compare(na, nb);
        }
        return a._chainLength.CompareTo(b._chainLength);
    }
}
