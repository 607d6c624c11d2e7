/*
 * Checks how Label fits text into its rectangle: which line breaks it picks, which font size it
 * shrinks to and when it lays out again. LabelIn builds a label on a canvas in a headless host and
 * steps a frame; the tests then call Layout with a recording back end, whose fixed character
 * widths let the expected sizes be worked out by hand. The first test also draws the frame and
 * compares the drawn text with the layout.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

// The recording back end measures 0.55 × size per character and size per line.
public class LabelLayoutTests
{
    private static (HeadlessHost Host, Label Label) LabelIn(Vector2 size, string text, float fontSize)
    {
        var host = new HeadlessHost();
        Label label = null!;
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c", 0);
            var rt = (RectTransform)GameObject.CreateUi("label", canvas.Transform).Transform;
            rt.SizeDelta = size;
            label = rt.GameObject.AddComponent<Label>();
            label.Text = text;
            label.FontSize = fontSize;
        });
        host.Step();
        return (host, label);
    }

    /// <summary>
    /// At size 40 a character is 22 wide, so the ten digits need 220 in a rectangle 150 wide and
    /// shrink to about 27.3. Three lines must share a height of 80, which gives 80 / 3.
    /// </summary>
    public static TheoryData<string, bool, bool, float, string> Cases => new()
    {
        // text, wrap, shrink, expected font size, expected lines
        { "2147483647", false, false, 40f, "2147483647" },
        { "2147483647", false, true, 150f / (0.55f * 10f), "2147483647" },
        { "Heavy Rounds", true, false, 40f, "Heavy\nRounds" },
        // Three lines of 40 are too tall: smaller, wrapped again at the smaller size.
        { "Heavy Rounds Forever", true, true, 80f / 3f, "Heavy\nRounds\nForever" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_wraps_and_shrinks_into_its_rectangle_and_draws_what_it_lays_out(string text, bool wrap, bool shrink,
        float expectedSize, string expectedLines)
    {
        var (host, label) = LabelIn(new Vector2(150f, 80f), text, 40f);
        label.Wrap = wrap;
        label.ShrinkToFit = shrink;
        var backend = new RecordingRenderBackend();

        var layout = label.Layout(backend);
        Assert.Equal(expectedLines, layout.Text);
        Assert.InRange(layout.FontSize, expectedSize * 0.9f, expectedSize * 1.05f);
        if (shrink)
            Assert.True(layout.Size.X <= 150f && layout.Size.Y <= 80f, $"{layout.Size} is out of the rectangle");
        // The shrunk size belongs to the layout; the label's own setting must stay as it was
        // given.
        Assert.Equal(40f, label.FontSize);

        host.Engine.Render.Draw(backend);
        var drawn = Assert.Single(backend.Texts);
        Assert.Equal(layout.Text, drawn.Text);
        Assert.Equal(layout.FontSize, drawn.Size);
    }

    [Fact]
    public void A_new_text_or_rectangle_is_laid_out_again()
    {
        var (_, label) = LabelIn(new Vector2(110f, 40f), "12345", 20f);
        label.ShrinkToFit = true;
        var backend = new RecordingRenderBackend();
        Assert.Equal(20f, label.Layout(backend).FontSize);
        label.Text = "1234567890";
        Assert.Equal(20f, label.Layout(backend).FontSize, 1);
        // Twenty characters at size 20 need 220 where 110 is available, so the size halves;
        // doubling the width below must bring 20 back.
        label.Text = "12345678901234567890";
        Assert.Equal(10f, label.Layout(backend).FontSize, 0);
        label.RectTransform.SizeDelta = new Vector2(220f, 40f);
        Assert.Equal(20f, label.Layout(backend).FontSize, 0);
    }
}
