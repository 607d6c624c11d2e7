namespace Quillorb.Engine.Desktop;

/// <summary>
/// A click the host plays by itself (tests): the left button goes down before frame <see cref="Frame"/>
/// at the play-field point (<see cref="X"/>, <see cref="Y"/>) given as fractions 0..1 from the bottom-left,
/// and comes up after that frame.
/// </summary>
public readonly record struct ScriptedClick(float X, float Y, int Frame);
