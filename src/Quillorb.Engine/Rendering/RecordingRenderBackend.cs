using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// A headless back end for tests: records every call in order. Text measures 0.55 × size per character
/// wide (longest line) and size per line high.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<RecordedCall> _calls = new();

    public RecordingRenderBackend(int viewportWidth = 1080, int viewportHeight = 1920)
    {
        ViewportWidth = viewportWidth;
        ViewportHeight = viewportHeight;
    }

    public int ViewportWidth { get; set; }

    public int ViewportHeight { get; set; }

    /// <summary>Every call since the last <see cref="Begin"/> (Begin clears the record).</summary>
    public IReadOnlyList<RecordedCall> Calls => _calls;

    /// <summary>The quads of the last frame, in draw order.</summary>
    public IEnumerable<QuadDraw> Quads => _calls.Where(c => c.Kind == RecordedCallKind.Quad).Select(c => c.Quad);

    /// <summary>The texts of the last frame, in draw order.</summary>
    public IEnumerable<TextDraw> Texts => _calls.Where(c => c.Kind == RecordedCallKind.Text).Select(c => c.Text);

    /// <summary>Number of frames begun.</summary>
    public int FrameCount { get; private set; }

    private bool _inFrame;
    private bool _inPass;

    public void Begin(Color clear)
    {
        if (_inFrame)
            throw new InvalidOperationException("Begin called twice without End.");
        _inFrame = true;
        FrameCount++;
        _calls.Clear();
        _calls.Add(new RecordedCall(RecordedCallKind.Begin) { Clear = clear });
    }

    public void BeginPass(in Matrix3x2 view)
    {
        if (!_inFrame || _inPass)
            throw new InvalidOperationException("BeginPass needs an open frame and no open pass.");
        _inPass = true;
        _calls.Add(new RecordedCall(RecordedCallKind.BeginPass) { View = view });
    }

    public void SetClip(PixelRect? clipPixels)
    {
        RequirePass();
        _calls.Add(new RecordedCall(RecordedCallKind.SetClip) { Clip = clipPixels });
    }

    public void DrawQuad(in QuadDraw quad)
    {
        RequirePass();
        _calls.Add(new RecordedCall(RecordedCallKind.Quad) { Quad = quad });
    }

    public void DrawText(in TextDraw text)
    {
        RequirePass();
        _calls.Add(new RecordedCall(RecordedCallKind.Text) { Text = text });
    }

    public void EndPass()
    {
        RequirePass();
        _inPass = false;
        _calls.Add(new RecordedCall(RecordedCallKind.EndPass));
    }

    public Vector2 MeasureText(string text, float size, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(0.55f * size * longest, size * lines);
    }

    /// <summary>Every quad asked to be readied ahead, over all frames.</summary>
    public List<QuadDraw> PreparedQuads { get; } = new();

    /// <summary>Every text asked to be readied ahead, over all frames.</summary>
    public List<(string Characters, bool Bold, float SmallestPixelSize, float LargestPixelSize)> PreparedTexts { get; } = new();

    public void PrepareQuad(in QuadDraw quad) => PreparedQuads.Add(quad);

    public void PrepareText(string characters, bool bold, float smallestPixelSize, float largestPixelSize)
        => PreparedTexts.Add((characters, bold, smallestPixelSize, largestPixelSize));

    public void End()
    {
        if (!_inFrame || _inPass)
            throw new InvalidOperationException("End needs an open frame and no open pass.");
        _inFrame = false;
        _calls.Add(new RecordedCall(RecordedCallKind.End));
    }

    private void RequirePass()
    {
        if (!_inPass)
            throw new InvalidOperationException("Draw calls must come between BeginPass and EndPass.");
    }
}
