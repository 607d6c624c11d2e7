using Code.Audio;
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Audio;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Platform;
using Quillorb.Engine.Storage;

namespace Quillorb.Game.Tests.Sound;

/// <summary>
/// The sound and vibration services alone on a headless engine, with a fresh device store and the
/// shipped assets (or a sound configuration of the test's own).
/// </summary>
internal sealed class ServiceFixture : SceneFixture
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillorb-sound-" + Guid.NewGuid().ToString("N"));

    /// <param name="soundConfigJson">A SoundConfig asset to use instead of the shipped one.</param>
    /// <param name="stored">Integers put in the device store before the services are created.</param>
    public ServiceFixture(float frameDelta = 1f / 100f, string? soundConfigJson = null, IHaptics? haptics = null,
        IReadOnlyDictionary<string, int>? stored = null)
        : base(frameDelta)
    {
        Directory.CreateDirectory(_folder);
        var assets = Path.Combine(_folder, "assets");
        Directory.CreateDirectory(assets);
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "SoundConfig.json");
        File.WriteAllText(Path.Combine(assets, "SoundConfig.json"), soundConfigJson ?? File.ReadAllText(shipped));
        Configs.Store = Configs.CreateStore(assets);

        Haptics = haptics ?? new NullHaptics();
        Host.Run(() =>
        {
            GamePlatform.Use(Path.Combine(_folder, "data"), Haptics);
            foreach (var (key, value) in stored ?? new Dictionary<string, int>())
                GamePlatform.Store.SetInt(key, value);
            Root = new GameObject("Services");
            Sound = GameObject.CreateChild("SoundService", Root.Transform).AddComponent<SoundService>();
            Vibration = GameObject.CreateChild("VibrationService", Root.Transform).AddComponent<VibrationService>();
        });
    }

    public IHaptics Haptics { get; }

    public GameObject Root { get; private set; } = null!;

    public SoundService Sound { get; private set; } = null!;

    public VibrationService Vibration { get; private set; } = null!;

    public KeyValueStore Store => GamePlatform.Store;

    public NullAudioBackend Backend => (NullAudioBackend)Host.Engine.Audio.Backend;

    /// <summary>Sources of <paramref name="type"/> busy playing.</summary>
    public int Playing(SfxType type) => Configs.Get<SoundConfig>().SourceLimitPerClip - Sound.FreeSourceCount(type);

    /// <summary>Raises a parameterless <see cref="GameEvents"/> field by name.</summary>
    public void Raise(string field) => Host.Run(() => RaiseField(field));

    public static void RaiseField(string field)
    {
        var info = typeof(GameEventHub).GetField(field) ?? throw new ArgumentException($"GameEvents has no field {field}.");
        ((Action?)info.GetValue(GameRun.Current.Events))?.Invoke();
    }

    public override void Dispose()
    {
        base.Dispose();
        Configs.Store = Configs.CreateStore();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
