/// <summary>The background biome of a level; the scene content maps each to its parallax background template.</summary>
public enum BiomType
{
    None = 0,
    Forest = 1,
    City = 2,
    Sand = 3,
}
