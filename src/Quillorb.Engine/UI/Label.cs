using System.Numerics;
using System.Text;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// Text drawn in its rectangle: font size in canvas units, colour, bold, the alignment point of the
/// rectangle the block sits on, and optional word wrap at the rectangle's width. Text labels are not
/// raycast targets unless asked.
/// </summary>
public sealed class Label : Graphic
{
    [Authored] private string _text = "";
    [Authored] private float _fontSize = 36f;
    [Authored] private bool _bold;
    [Authored] private TextAlignment _alignment = TextAlignment.MiddleCenter;
    [Authored] private bool _wrap;

    public Label() => RaycastTarget = false;

    /// <summary>The text shown ('\n' breaks lines); never null.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be positive.");
            _fontSize = value;
        }
    }

    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    /// <summary>Which point of the rectangle the text block is aligned to.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Breaks lines between words so none is wider than the rectangle.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    internal override void Draw(UiDrawContext context)
    {
        if (_text.Length == 0)
            return;
        var color = DrawColor(context);
        if (color.A <= 0f)
            return;
        var rect = RectTransform.Rect;
        var text = _wrap ? Wrapped(context.Backend, rect.Width) : _text;
        var anchor = rect.PointAt(AlignmentPoint(_alignment));
        var transform = Matrix3x2.CreateTranslation(anchor) * Transform.LocalToWorld * context.Extra;
        context.Backend.DrawText(new TextDraw(text, _fontSize, transform) { Color = color, Bold = _bold, Alignment = _alignment });
    }

    /// <summary>The point of a rectangle (0..1 from its lower-left corner) an alignment refers to.</summary>
    public static Vector2 AlignmentPoint(TextAlignment alignment)
    {
        var i = (int)alignment;
        return new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
    }

    // The last wrap, kept while nothing it depends on changes: wrapping measures every word.
    private string? _wrappedSource;
    private string _wrapped = "";
    private float _wrappedWidth;
    private float _wrappedSize;
    private bool _wrappedBold;
    private IRenderBackend? _wrappedBackend;

    private string Wrapped(IRenderBackend backend, float width)
    {
        if (!ReferenceEquals(_wrappedSource, _text) || _wrappedWidth != width || _wrappedSize != _fontSize
            || _wrappedBold != _bold || !ReferenceEquals(_wrappedBackend, backend))
        {
            _wrapped = WrapText(backend, _text, width);
            _wrappedSource = _text;
            _wrappedWidth = width;
            _wrappedSize = _fontSize;
            _wrappedBold = _bold;
            _wrappedBackend = backend;
        }
        return _wrapped;
    }

    private string WrapText(IRenderBackend backend, string text, float width)
    {
        if (width <= 0f)
            return text;
        var sb = new StringBuilder();
        var lines = text.Split('\n');
        for (var li = 0; li < lines.Length; li++)
        {
            if (li > 0)
                sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in lines[li].Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && backend.MeasureText(candidate, _fontSize, _bold).X > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}
