using Quillorb.Engine.Objects;

/// <summary>Service that owns the one <see cref="GameContext"/> of the run and gives it every frame.</summary>
public sealed class GameService : Component, IGameService
{
    public static IGameService? Instance { get => GameRun.Current.Game; internal set => GameRun.Current.Game = value; }

    public GameContext Context { get; private set; } = null!;

    protected override void OnCreated()
    {
        Instance = this;
        Context = new GameContext();
        Load();
    }

    protected override void OnUpdate()
    {
        Context.Execute();
    }

    public void Load()
    {
        Context.Init();
    }
}
