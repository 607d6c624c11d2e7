namespace Quillorb.Engine.Desktop;

/// <summary>The pixels of <see cref="DissolveMasks"/> before upload: the body is Width × Height, the rings Pad larger on each side.</summary>
internal sealed record DissolveMaskPixels(int Width, int Height, int PadX, int PadY, byte[] Body, byte[] Ring, byte[] RingNoise);
