/// <summary>One animated part of a screen, replayed whenever its screen is shown.</summary>
public interface IViewUI
{
    float Delay { get; }

    float Duration { get; }

    /// <summary>True leaves the view out of <see cref="ScreenUI.GetMaxDuration"/>.</summary>
    bool IgnoreDuration { get; }

    /// <summary>Plays the animation forward from its start values.</summary>
    void Show();

    /// <summary>Kills the running animation where it stands.</summary>
    void Hide();

    /// <summary>Plays the animation backward.</summary>
    void Rewind();
}
