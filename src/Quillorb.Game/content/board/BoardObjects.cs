using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;


/// <summary>What <see cref="BoardContent.Build"/> made and others wire up.</summary>
public sealed class BoardObjects
{
    internal BoardObjects(GameObject root, SpriteRenderer bgRenderer, PegfallBuilder pegfallBuilder, IReadOnlyList<MultiplierZone> zones,
        FinishZone finishZone, GameObject bulletTemplate, GameObject pegTemplate, BulletFactory bulletFactory)
    {
        Root = root;
        BgRenderer = bgRenderer;
        PegfallBuilder = pegfallBuilder;
        Zones = zones;
        FinishZone = finishZone;
        BulletTemplate = bulletTemplate;
        PegTemplate = pegTemplate;
        BulletFactory = bulletFactory;
    }

    public GameObject Root { get; }

    /// <summary>The board background's renderer (the pickups darken it while one is dragged).</summary>
    public SpriteRenderer BgRenderer { get; }

    public PegfallBuilder PegfallBuilder { get; }

    /// <summary>The zone row, left to right: ×2 ×3 ×5 ×3 ×2.</summary>
    public IReadOnlyList<MultiplierZone> Zones { get; }

    public FinishZone FinishZone { get; }

    public GameObject BulletTemplate { get; }

    public GameObject PegTemplate { get; }

    /// <summary>The factory the hand asks for bullets.</summary>
    public BulletFactory BulletFactory { get; }

    /// <summary>Hands collected bullets to <paramref name="conveyor"/>.</summary>
    public void ConnectConveyor(ConveyorController? conveyor) => FinishZone._conveyor = conveyor;
}
