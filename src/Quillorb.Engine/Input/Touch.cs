using System.Numerics;

namespace Quillorb.Engine.Input;

/// <summary>One finger on the screen: id, position in screen pixels (origin bottom-left, y up) and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
