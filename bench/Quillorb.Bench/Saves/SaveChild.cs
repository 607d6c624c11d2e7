using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Input;

namespace Quillorb.Bench.Saves;

/// <summary>
/// `savechild DIR`: the victim of the kill loop. Plays the real game headless in DIR and wins a level every
/// frame (the debug key Q on a running level) until it is killed. Prints "ready LEVELS LOOP" once winning starts.
/// </summary>
internal static class SaveChild
{
    public static int Run(string[] args)
    {
        var folder = args[0];
        // Stdout carries only the ready line the parent waits for.
        Log.WriteToConsole = false;
        var host = new HeadlessHost { ThrowOnException = false };
        Configs.Store = Configs.CreateStore();
        host.Run(() => QuillorbGame.Start(host.Engine, new GameOptions { DataFolder = folder }));
        if (!host.StepUntil(() => host.Engine.Scenes.ActiveScene.BuildIndex == CoreConstants.Scene.GAME_LEVEL_INDEX, 600))
        {
            Console.Error.WriteLine("the game scene never became active");
            return 1;
        }
        host.Step();
        Console.WriteLine($"ready {Configs.Get<LevelContainer>().Levels.Count} {Services.Level.IndexOfLoopingLevels}");
        Console.Out.Flush();
        while (true)
        {
            host.Run(Services.Game.Context.StartGame);
            host.PressKey(Key.Q);
            host.Step();
            if (host.Exceptions.Count > 0)
            {
                Console.Error.WriteLine(host.Exceptions[0]);
                return 1;
            }
        }
    }
}
