namespace Quillorb.Game.Tests.CameraViews;

/// <summary>A bare headless engine for the camera and background parts.</summary>
internal sealed class CameraTestScene : SceneFixture
{
}
