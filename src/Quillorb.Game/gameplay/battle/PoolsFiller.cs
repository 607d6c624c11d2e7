using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Makes a level's pools a step a frame (see <see cref="LevelPools.FillOverFrames"/>), then switches itself off.</summary>
internal sealed class PoolsFiller : Component
{
    internal IEnumerator<bool>? Steps;

    protected override void OnUpdate()
    {
        if (Steps is not null && LevelPools.FillNextStep(Steps))
            return;
        Steps = null;
        Enabled = false;
    }
}
