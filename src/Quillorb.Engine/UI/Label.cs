using System.Numerics;
using System.Text;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// Text drawn in its rectangle: font size in canvas units, colour, bold, the alignment point of the
/// rectangle the block sits on, optional word wrap at the rectangle's width, and an optional shrink so the
/// block never spills out of the rectangle. Text labels are not raycast targets unless asked.
/// </summary>
public sealed class Label : Graphic
{
    [Authored] private string _text = "";
    [Authored] private float _fontSize = 36f;
    [Authored] private bool _bold;
    [Authored] private TextAlignment _alignment = TextAlignment.MiddleCenter;
    [Authored] private bool _wrap;
    [Authored] private bool _shrinkToFit;

    // The last layout and what it was made from: text is measured again only when one of them changes.
    private LabelLayout _layout;
    private IRenderBackend? _layoutBackend;
    private string? _layoutSource;
    private Vector2 _layoutRect;
    private float _layoutFontSize;
    private int _layoutFlags = -1;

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

    /// <summary>
    /// When the block (wrapped, if <see cref="Wrap"/>) is wider or taller than the rectangle, the font is drawn
    /// smaller until it fits; <see cref="FontSize"/> itself is kept.
    /// </summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => _shrinkToFit = value;
    }

    /// <summary>The block as it is drawn by <paramref name="backend"/>: its lines, its font size and its measured size.</summary>
    public LabelLayout Layout(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var rect = RectTransform.Rect;
        var flags = (_wrap ? 1 : 0) | (_shrinkToFit ? 2 : 0) | (_bold ? 4 : 0);
        if (ReferenceEquals(backend, _layoutBackend) && ReferenceEquals(_text, _layoutSource) && rect.Size == _layoutRect
            && _fontSize == _layoutFontSize && flags == _layoutFlags)
            return _layout;
        _layout = MakeLayout(backend, rect);
        (_layoutBackend, _layoutSource, _layoutRect, _layoutFontSize, _layoutFlags) = (backend, _text, rect.Size, _fontSize, flags);
        return _layout;
    }

    private LabelLayout MakeLayout(IRenderBackend backend, Rect rect)
    {
        var size = _fontSize;
        var text = _wrap ? WrapText(backend, _text, rect.Width, size) : _text;
        var measured = backend.MeasureText(text, size, _bold);
        if (_shrinkToFit && (measured.X > rect.Width || measured.Y > rect.Height) && rect.Width > 0f && rect.Height > 0f)
        {
            // A few passes: wrapping at a smaller size can change the lines.
            for (var pass = 0; pass < 4 && (measured.X > rect.Width || measured.Y > rect.Height); pass++)
            {
                size *= MathF.Min(measured.X > 0f ? rect.Width / measured.X : 1f, measured.Y > 0f ? rect.Height / measured.Y : 1f) * 0.999f;
                text = _wrap ? WrapText(backend, _text, rect.Width, size) : _text;
                measured = backend.MeasureText(text, size, _bold);
            }
        }
        return new LabelLayout(text, size, measured);
    }

    internal override void Draw(UiDrawContext context)
    {
        if (_text.Length == 0)
            return;
        var color = DrawColor(context);
        if (color.A <= 0f)
            return;
        var rect = RectTransform.Rect;
        string text;
        var size = _fontSize;
        if (_wrap || _shrinkToFit)
            (text, size, _) = Layout(context.Backend);
        else
            text = _text;
        var anchor = rect.PointAt(AlignmentPoint(_alignment));
        var transform = Matrix3x2.CreateTranslation(anchor) * Transform.LocalToWorld * context.Extra;
        context.Backend.DrawText(new TextDraw(text, size, transform) { Color = color, Bold = _bold, Alignment = _alignment });
    }

    /// <summary>The point of a rectangle (0..1 from its lower-left corner) an alignment refers to.</summary>
    public static Vector2 AlignmentPoint(TextAlignment alignment)
    {
        var i = (int)alignment;
        return new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
    }

    private string WrapText(IRenderBackend backend, string text, float width, float fontSize)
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
                if (line.Length > 0 && backend.MeasureText(candidate, fontSize, _bold).X > width)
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
