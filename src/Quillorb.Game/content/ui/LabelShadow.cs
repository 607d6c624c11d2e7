using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>
/// The dark copy drawn under a text label so white text reads on any background. It follows the label in
/// everything that shapes the block (text, size, weight, alignment, wrapping, shrinking, rectangle), so the
/// shadow lies under the very lines the label draws, and in alpha and visibility.
/// </summary>
public sealed class LabelShadow : Component
{
    [Authored] private Label? _source;
    [Authored] private Label? _shadow;
    [Authored] private Vector2 _offset;

    internal void Bind(Label source, Label shadow)
    {
        _source = source;
        _shadow = shadow;
        _offset = shadow.RectTransform.AnchoredPosition - source.RectTransform.AnchoredPosition;
        Follow();
    }

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (_source is null || _shadow is null)
            return;
        if (_shadow.Text != _source.Text)
            _shadow.Text = _source.Text;
        _shadow.FontSize = _source.FontSize;
        _shadow.Bold = _source.Bold;
        _shadow.Alignment = _source.Alignment;
        _shadow.Wrap = _source.Wrap;
        _shadow.ShrinkToFit = _source.ShrinkToFit;
        _shadow.Alpha = _source.Alpha * UiArt.TextOutline.A;
        FollowRect(_source.RectTransform, _shadow.RectTransform);
        var visible = _source.GameObject.ActiveSelf;
        if (_shadow.GameObject.ActiveSelf != visible)
            _shadow.GameObject.SetActive(visible);
    }

    // Only what changed is written: every rectangle write lays the rectangle out again.
    private void FollowRect(RectTransform source, RectTransform shadow)
    {
        if (shadow.AnchorMin != source.AnchorMin)
            shadow.AnchorMin = source.AnchorMin;
        if (shadow.AnchorMax != source.AnchorMax)
            shadow.AnchorMax = source.AnchorMax;
        if (shadow.Pivot != source.Pivot)
            shadow.Pivot = source.Pivot;
        if (shadow.SizeDelta != source.SizeDelta)
            shadow.SizeDelta = source.SizeDelta;
        var position = source.AnchoredPosition + _offset;
        if (shadow.AnchoredPosition != position)
            shadow.AnchoredPosition = position;
        if (shadow.LocalRotation != source.LocalRotation)
            shadow.LocalRotation = source.LocalRotation;
        if (shadow.LocalScale != source.LocalScale)
            shadow.LocalScale = source.LocalScale;
    }
}
