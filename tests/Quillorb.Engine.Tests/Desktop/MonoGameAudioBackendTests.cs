using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Quillorb.Engine.Desktop;

namespace Quillorb.Engine.Tests.Desktop;

/// <summary>
/// The MonoGame sound back end plays every sound again from instances it keeps: a reused instance must sound
/// as the play asks (loop and volume of this play, not the last one's), and plays and stops must not make
/// new instances once one is kept. Runs on OpenAL's null device when the machine has no sound card.
/// </summary>
public sealed class MonoGameAudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static MonoGameAudioBackend? TryCreate()
    {
        // The native OpenAL reads the process environment, which Environment.SetEnvironmentVariable leaves alone.
        if (OperatingSystem.IsLinux())
            _ = SetEnv("ALSOFT_DRIVERS", "null", 0);
        try
        {
            return new MonoGameAudioBackend();
        }
        catch (NoAudioHardwareException)
        {
            return null;
        }
    }

    [Fact]
    public void A_reused_instance_plays_with_the_loop_and_volume_of_its_own_play()
    {
        using var backend = TryCreate();
        if (backend is null)
            return; // no OpenAL at all on this machine
        var sound = backend.CreateSound(new short[44100], 44100, 1);

        var looped = backend.Play(sound, 0.25f, loop: true);
        Assert.True(backend.IsPlaying(looped));
        var kept = backend.InstanceOf(looped);
        backend.Stop(looped);
        Assert.False(backend.IsPlaying(looped));

        var once = backend.Play(sound, 0.75f, loop: false);
        Assert.NotEqual(looped, once);
        Assert.Same(kept, backend.InstanceOf(once));
        Assert.True(backend.IsPlaying(once));
        Assert.False(backend.InstanceOf(once)!.IsLooped);
        Assert.Equal(0.75f, backend.InstanceOf(once)!.Volume, 3);
        // The old handle stays dead though its instance plays again.
        Assert.False(backend.IsPlaying(looped));
        backend.SetVolume(looped, 0.1f);
        Assert.Equal(0.75f, backend.InstanceOf(once)!.Volume, 3);
    }

    [Fact]
    public void Plays_one_after_another_make_no_instance_after_the_sounds_own()
    {
        using var backend = TryCreate();
        if (backend is null)
            return;
        var first = backend.CreateSound(new short[4410], 44100, 1);
        var second = backend.CreateSound(new short[4410], 44100, 2);
        var made = backend.InstancesMade;

        for (var i = 0; i < 20; i++)
        {
            var a = backend.Play(first, 1f, loop: false);
            var b = backend.Play(second, 1f, loop: i % 2 == 0);
            backend.Stop(a);
            backend.Stop(b);
            backend.Update(0.016f);
        }

        Assert.Equal(made, backend.InstancesMade);
        // Two at once of one sound need a second instance, kept too.
        var x = backend.Play(first, 1f, loop: true);
        var y = backend.Play(first, 1f, loop: true);
        Assert.NotSame(backend.InstanceOf(x), backend.InstanceOf(y));
        backend.Stop(x);
        backend.Stop(y);
        _ = backend.Play(first, 1f, loop: false);
        _ = backend.Play(first, 1f, loop: false);
        Assert.Equal(made + 1, backend.InstancesMade);
    }

    [Fact]
    public void A_destroyed_sound_plays_no_more_and_its_kept_instances_go()
    {
        using var backend = TryCreate();
        if (backend is null)
            return;
        var sound = backend.CreateSound(new short[4410], 44100, 1);
        var playing = backend.Play(sound, 1f, loop: true);

        backend.DestroySound(sound);

        Assert.False(backend.IsPlaying(playing));
        Assert.Equal(0, backend.Play(sound, 1f, loop: false));
    }
}
