using System.Globalization;

namespace Quillorb.Game.Tests.Views;

/// <summary>A translate keeps its moves from play to play; they must play as new ones would.</summary>
public sealed class ReusedTranslateTests
{
    // Shows, a show while the last still runs, hides, rewinds and a show right after a hide, traced every frame;
    // with <paramref name="forget"/> the kept moves are dropped before each play, so every play makes new ones.
    private static List<string> Trace(string kind, bool forget)
    {
        using var scene = new ViewScene();
        var f = scene.Run(() => ViewFixture.Make(kind, delay: 0.125f));
        var view = (TranslateUI)f.View;
        var trace = new List<string>();
        void Do(Action action) => scene.Run(() =>
        {
            if (forget)
            {
                view._kept = null;
                view._keptMoves = [];
            }
            action();
        });
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                scene.Play(ViewScene.Frame);
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"{trace.Count} {scene.Run(f.Read)} {scene.LiveTweens}"));
            }
        }
        Do(view.Show);
        Frames(6);
        Do(view.Show);
        Frames(8);
        Do(view.Hide);
        Do(view.Rewind);
        Frames(24);
        Do(view.Show);
        Frames(3);
        Do(view.Hide);
        Do(view.Show);
        Frames(24);
        Do(view.Rewind);
        Frames(4);
        Do(view.Show);
        Frames(24);
        return trace;
    }

    [Theory]
    [InlineData("translate")]
    [InlineData("translate plain")]
    [InlineData("path")]
    public void Kept_moves_play_frame_by_frame_as_new_ones(string kind)
    {
        var kept = Trace(kind, forget: false);
        var made = Trace(kind, forget: true);
        for (var i = 0; i < made.Count; i++)
            Assert.True(kept[i] == made[i], $"frame {i}: kept {kept[i]}, new {made[i]}");
        Assert.Equal(made.Count, kept.Count);
    }
}
