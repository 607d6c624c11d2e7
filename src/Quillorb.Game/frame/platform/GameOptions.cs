using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Platform;

/// <summary>What a launch of the game is given by its host.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of the save and the analytics file; null means the user's data folder for "Quillorb".</summary>
    public string? DataFolder { get; init; }

    /// <summary>The seed the host made the engine with (the engine owns the random source).</summary>
    public int Seed { get; init; } = Rng.DefaultSeed;

    /// <summary>The device's haptics; null means none (the desktop without a gamepad, tests).</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>The build scene the engine starts with; only tests start elsewhere than the bootstrap scene.</summary>
    public int FirstScene { get; init; } = CoreConstants.Scene.BOOTSTRAP_LEVEL_INDEX;
}
