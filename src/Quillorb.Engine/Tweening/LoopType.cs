namespace Quillorb.Engine.Tweening;

/// <summary>How a looping tween plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start values captured when the tween first began.</summary>
    Restart,

    /// <summary>Odd loops play backwards, from the end back to the start.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the previous one ended (value tweens; sequences restart).</summary>
    Incremental,
}
