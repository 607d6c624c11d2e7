namespace Quillorb.Engine.Objects;

/// <summary>A system whose list keeps room for members made ahead of their use, until each joins.</summary>
internal interface IMadeAheadRoom
{
    /// <summary>Keeps room for one more member made ahead of its use.</summary>
    void KeepRoomForMadeAhead();

    /// <summary>A member made ahead is about to join, or was destroyed before it ever did.</summary>
    void ForgetMadeAhead();
}
