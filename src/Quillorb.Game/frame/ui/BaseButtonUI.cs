using Quillorb.Engine.UI;

/// <summary>The button component screen templates use; behaves as the engine's button.</summary>
public class BaseButtonUI : Button
{
}
