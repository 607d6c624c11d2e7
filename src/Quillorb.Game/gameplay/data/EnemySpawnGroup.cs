namespace Quillorb.Gameplay;

/// <summary>A run of <see cref="Count"/> zombies of one kind, spawned one after another.</summary>
public struct EnemySpawnGroup
{
    public EnemyKind Kind;
    public int Count;

    public EnemySpawnGroup(EnemyKind kind, int count)
    {
        Kind = kind;
        Count = count;
    }
}
