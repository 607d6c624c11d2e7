using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>
/// The dark copy drawn under a text label so white text reads on any background; follows the label's
/// text, size and alpha.
/// </summary>
public sealed class LabelShadow : Component
{
    [Authored] private Label? _source;
    [Authored] private Label? _shadow;

    internal void Bind(Label source, Label shadow)
    {
        _source = source;
        _shadow = shadow;
    }

    protected override void OnLateUpdate()
    {
        if (_source is null || _shadow is null)
            return;
        if (_shadow.Text != _source.Text)
            _shadow.Text = _source.Text;
        _shadow.FontSize = _source.FontSize;
        _shadow.Alpha = _source.Alpha * UiArt.TextOutline.A;
        var visible = _source.GameObject.ActiveSelf;
        if (_shadow.GameObject.ActiveSelf != visible)
            _shadow.GameObject.SetActive(visible);
    }
}
