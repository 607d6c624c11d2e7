/// <summary>Base of every configuration asset; <see cref="Configs.Get{T}"/> prepares it once after loading.</summary>
public abstract class Config
{
    /// <summary>Set once the asset has prepared itself. Stored in the asset; shipped assets leave it false.</summary>
    public bool IsInit;

    /// <summary>Prepares the asset; the base only marks it prepared.</summary>
    public virtual void Init()
    {
        if (!IsInit)
        {
            IsInit = true;
        }
    }
}
