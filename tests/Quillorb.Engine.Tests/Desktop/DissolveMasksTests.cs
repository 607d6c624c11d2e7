using Quillorb.Engine.Desktop;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Desktop;

/// <summary>
/// Masks painted into the buffers a thread keeps must be the masks painted into new ones, whatever the kept
/// buffers held before (a larger region painted earlier leaves its bytes beyond and inside the new masks).
/// </summary>
public sealed class DissolveMasksTests
{
    private static byte[] Sprite(int width, int height, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[width * height * 4];
        rng.NextBytes(px);
        // A round blob with soft edges, so the ring and the noise both have something to show.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = (x - width / 2f) / (width / 2f);
                var dy = (y - height / 2f) / (height / 2f);
                px[(y * width + x) * 4 + 3] = (byte)Math.Clamp((int)((1.2f - MathF.Sqrt(dx * dx + dy * dy)) * 400f), 0, 255);
            }
        }
        return px;
    }

    public static TheoryData<int, int, int, int, int, int> Regions => new()
    {
        // sheet width, height; region x, y, width, height
        { 64, 48, 0, 0, 64, 48 },
        { 64, 48, 10, 5, 21, 30 },
        { 64, 48, 63, 47, 1, 1 },
        { 64, 48, 3, 0, 60, 7 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Painting_into_kept_buffers_gives_the_masks_of_new_buffers(int sheetWidth, int sheetHeight, int x, int y, int width, int height)
    {
        var sheet = Sprite(sheetWidth, sheetHeight, 5);
        var rect = new PixelRect(x, y, width, height);
        // Something else first, larger, from other pixels, so the kept buffers hold stale bytes.
        var other = Sprite(200, 150, 9);
        _ = DissolveMasks.PaintForUploadNow(other, 200, new PixelRect(0, 0, 200, 150));

        var kept = DissolveMasks.PaintForUploadNow(sheet, sheetWidth, rect);
        var fresh = DissolveMasks.Paint(sheet, sheetWidth, rect);

        Assert.Equal((fresh.Width, fresh.Height, fresh.PadX, fresh.PadY), (kept.Width, kept.Height, kept.PadX, kept.PadY));
        Assert.True(fresh.Body.SequenceEqual(kept.Body), "body");
        Assert.True(fresh.Ring.SequenceEqual(kept.Ring), "ring");
        Assert.True(fresh.RingNoise.SequenceEqual(kept.RingNoise), "noisy ring");
    }
}
