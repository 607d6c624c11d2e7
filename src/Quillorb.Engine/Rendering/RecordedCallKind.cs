namespace Quillorb.Engine.Rendering;

/// <summary>Which back-end call a <see cref="RecordedCall"/> was.</summary>
public enum RecordedCallKind
{
    Begin,
    BeginPass,
    SetClip,
    Quad,
    Text,
    EndPass,
    End,
}
