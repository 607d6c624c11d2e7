using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

/// <summary>Records its hooks into a shared journal, as "name:hook".</summary>
public sealed class LifecycleProbe : Component
{
    [Authored] public string Label = "probe";
    [Authored] public List<string>? Journal;
    [Authored] public GameObject? Partner;
    [Authored] public List<Component>? Friends;
    public int RuntimeCounter = 7;

    /// <summary>Journal and label a probe takes when constructed, so hooks that run inside AddComponent are seen.</summary>
    [ThreadStatic] public static List<string>? NextJournal;
    [ThreadStatic] public static string? NextLabel;

    public LifecycleProbe()
    {
        Journal = NextJournal;
        Label = NextLabel ?? Label;
    }
    public int Updates;

    private void Note(string hook) => Journal?.Add($"{Label}:{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStarted() => Note("started");
    protected internal override void OnUpdate()
    {
        Updates++;
        if (Updates == 1)
            Note("update");
    }
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}
