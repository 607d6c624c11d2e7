using Quillorb.Engine.Desktop;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Game.Tests.Layout;

/// <summary>The lane's "AIM &amp; THROW" banner, measured with the window's own font.</summary>
public sealed class BannerLayoutTests
{
    // The banner's painted body, in world units from its middle (its texture has a margin around the shape).
    private const float BodyHalfWidth = 3.1f;
    private const float Gap = 0.15f;

    [Fact]
    public void The_hourglass_clears_the_caption_and_both_stay_on_the_banner()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        using var metrics = TextMetrics.ForSystemFont();
        PauseBannerController banner = null!;
        game.Run(() => banner = GameObject.FindObjectOfType<PauseBannerController>()!);
        var body = banner._background!;
        var icon = banner._pauseIcon!;
        var caption = body.Find("Caption")!.GameObject.GetComponent<TextRenderer>()!;

        var textWidth = metrics.Measure(caption.Text, caption.Size, bold: true).X;
        // Where the caption stands beside the icon (the tutorial hides the icon at the start).
        var captionX = caption.GameObject.GetComponent<CaptionBesideIcon>()!._besideX;
        var textLeft = captionX - textWidth / 2f;
        var textRight = captionX + textWidth / 2f;
        // The glass's painted frame is 74 of its 90 texels wide.
        var iconHalf = icon.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Size.X * 74f / 90f / 2f;
        var iconLeft = icon.LocalPosition.X - iconHalf;
        var iconRight = icon.LocalPosition.X + iconHalf;

        Assert.True(textLeft - iconRight >= Gap, $"the hourglass ends at {iconRight:0.00} and the caption starts at {textLeft:0.00}");
        Assert.True(iconLeft >= -BodyHalfWidth + Gap, $"the hourglass starts at {iconLeft:0.00}, past the banner's edge");
        Assert.True(textRight <= BodyHalfWidth - Gap, $"the caption ends at {textRight:0.00}, past the banner's edge");
    }

    [Fact]
    public void Without_its_hourglass_the_caption_sits_in_the_middle_of_the_banner()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        PauseBannerController banner = null!;
        game.Run(() => banner = GameObject.FindObjectOfType<PauseBannerController>()!);
        var caption = banner._background!.Find("Caption")!;
        // The first level opens on the tutorial, which shows the banner without its icon.
        game.Host.Step();
        Assert.False(banner._pauseIcon!.GameObject.ActiveSelf);
        Assert.Equal(0f, caption.LocalPosition.X);

        game.Run(() => Services.UI.Get<TutorialUI>().Hide());
        game.Host.Step();
        Assert.True(banner._pauseIcon.GameObject.ActiveSelf);
        Assert.True(caption.LocalPosition.X > 0.3f);
    }
}
