namespace Quillorb.Gameplay.Pegfall;

// The shop's odds rows are designer data; the shop component itself lives with the shop logic.
public partial class SkillShopManager
{
    /// <summary>Tier odds, in percent, from wave number <see cref="Wave"/> (1-based) on.</summary>
    public struct Row
    {
        public int Wave;
        public float Tier1;
        public float Tier2;

        /// <summary>Kept in the table; tier 3 takes whatever tiers 1 and 2 leave.</summary>
        public float Tier3;

        public Row(int wave, float tier1, float tier2, float tier3)
        {
            Wave = wave;
            Tier1 = tier1;
            Tier2 = tier2;
            Tier3 = tier3;
        }
    }
}
