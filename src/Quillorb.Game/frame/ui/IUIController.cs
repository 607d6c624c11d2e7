using Quillorb.Engine.Rendering;

/// <summary>The screen registry as the rest of the game sees it.</summary>
public interface IUIController
{
    /// <summary>The screen registered under exactly the class T; throws when there is none.</summary>
    T Get<T>() where T : BaseCanvasUI;

    /// <summary>The camera every screen canvas is tied to.</summary>
    Camera? UICamera { get; }

    /// <summary>True while at least one popup is open.</summary>
    bool HasOpenedPopups { get; }
}
