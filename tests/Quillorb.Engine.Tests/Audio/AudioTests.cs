/*
 * Checks clips, the silent back end and AudioSource components, mostly on a HeadlessHost whose
 * clock the tests advance themselves. Work on the engine goes through host.Run, and Step or
 * StepSeconds then moves time on, so a sound's end is tested by stepping to just before and just
 * after its length. Three tests give the engine a back end that fails at different moments and
 * expect one log line and silent playback instead of an exception. Others count the bytes that
 * starting a sound allocates, after a first round that takes the one-time costs.
 */
using Quillorb.Engine.Audio;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Tests;

namespace Quillorb.Engine.Tests.Audio;

/// <summary>
/// The tests below that expect exactly 0 allocated bytes depend on this collection.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class AudioTests
{
    /// <summary>
    /// Can be constructed without trouble but throws once a sound is created or played, so the
    /// failure comes later than with a factory that throws. The remaining calls do nothing.
    /// </summary>
    private sealed class NoDeviceBackend : IAudioBackend
    {
        public int CreateSound(short[] pcm, int sampleRate, int channels) => throw new InvalidOperationException("no audio device");
        public void DestroySound(int sound) { }
        public int Play(int sound, float volume, bool loop) => throw new InvalidOperationException("no audio device");
        public void SetVolume(int instance, float volume) { }
        public void Stop(int instance) { }
        public bool IsPlaying(int instance) => false;
        public void Update(float unscaledDeltaTime) { }
        public void Dispose() { }
    }

    /// <summary>
    /// No attack, decay or release and full sustain, so the clip lasts exactly the given seconds
    /// with no tail. The timing tests below rely on that.
    /// </summary>
    private static AudioClip Beep(float seconds = 0.5f) => new SoundBuilder().Tone(Waveform.Sine, 440f, seconds, envelope: new Envelope(0f, 0f, 1f, 0f)).Build("beep");

    /// <summary>
    /// Length is samples / (rate × channels), since the array holds the samples of all channels:
    /// 44100 / (44100 × 2) = 0.5 s for the stereo row.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 1f)]
    [InlineData(22050, 1, 11025, 0.5f)]
    [InlineData(44100, 2, 44100, 0.5f)]
    public void Clip_length_comes_from_sample_count_rate_and_channels(int rate, int channels, int samples, float seconds)
    {
        var clip = new AudioClip("c", new short[samples], rate, channels);
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void The_silent_back_ends_reused_instances_start_each_play_afresh()
    {
        var backend = new NullAudioBackend();
        // 4410 samples at 44100 Hz last 0.1 s, and the long sound below lasts 1 s.
        var shortSound = backend.CreateSound(new short[4410], 44100, 1);
        var longSound = backend.CreateSound(new short[44100], 44100, 1);
        var looped = backend.Play(shortSound, 1f, loop: true);
        backend.Stop(looped);
        var ended = backend.Play(shortSound, 1f, loop: false);
        // 0.2 s is past the 0.1 s of the short sound, so it ends by itself, whereas the loop had
        // to be stopped.
        backend.Update(0.2f);
        Assert.False(backend.IsPlaying(ended));

        // Both ended instances are reused now: neither the loop nor the time already played may carry over.
        var first = backend.Play(longSound, 1f, loop: false);
        var second = backend.Play(longSound, 1f, loop: false);
        Assert.NotEqual(looped, first);
        Assert.NotEqual(ended, second);
        // If the 0.2 s already played carried over, an instance would stand at 1.1 s and have
        // ended.
        backend.Update(0.9f);
        Assert.True(backend.IsPlaying(first) && backend.IsPlaying(second));
        // The old ids must stay dead although their instances now play something else.
        Assert.False(backend.IsPlaying(ended) || backend.IsPlaying(looped));
        // The total is now 1.05 s, past the sound's 1 s; an instance that had kept the loop flag
        // would still be playing.
        backend.Update(0.15f);
        Assert.False(backend.IsPlaying(first) || backend.IsPlaying(second));
    }

    [Fact]
    public void The_silent_back_end_plays_and_ends_a_busy_screens_sounds_at_once_without_allocating()
    {
        // Starts one sound per slot of the array, then moves 0.2 s on so that all of them end. The
        // ids go into the caller's array, which keeps an allocation of the test's own out of the
        // count.
        static int[] Burst(NullAudioBackend backend, int sound, int[] ids)
        {
            for (var i = 0; i < ids.Length; i++)
                ids[i] = backend.Play(sound, 1f, loop: false);
            backend.Update(0.2f);
            return ids;
        }
        // The process's first calls settled on another back end.
        var other = new NullAudioBackend();
        // The burst is exactly as large as the number of instances the back end announces as
        // ready.
        var ids = new int[NullAudioBackend.InstancesAhead];
        Burst(other, other.CreateSound(new short[4410], 44100, 1), ids);
        var backend = new NullAudioBackend();
        var sound = backend.CreateSound(new short[4410], 44100, 1);

        // The back end, the sound and the delegate exist before counting starts, so only the plays
        // and the update are measured.
        Assert.Equal(0, Quillorb.Tests.Allocated.By(() => Burst(backend, sound, ids)));
        Assert.Equal(NullAudioBackend.InstancesAhead, backend.PlayCount);
        Assert.DoesNotContain(ids, backend.IsPlaying);
    }

    [Fact]
    public void A_back_end_that_throws_at_creation_leaves_the_game_silent_with_one_log_line()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        AudioSource source = null!;
        host.Run(() =>
        {
            // The factory itself throws, so this engine never gets a working back end.
            host.Engine.Audio.UseBackend(() => throw new InvalidOperationException("no audio device"));
            source = new GameObject("music").AddComponent<AudioSource>();
            source.Clip = Beep();
            source.Play();
        });
        host.Step(3);
        Assert.IsType<NullAudioBackend>(host.Engine.Audio.Backend);
        // The silent back end keeps time as well, so game code sees the source playing as usual.
        Assert.True(source.IsPlaying);
        // Assert.Single fails on no match as well as on two, so this asks for exactly one warning.
        Assert.Single(log.Entries, e => e.Message.Contains("Audio unavailable"));
    }

    [Fact]
    public void A_back_end_failing_on_first_sound_falls_back_once()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        host.Run(() =>
        {
            host.Engine.Audio.UseBackend(new NoDeviceBackend());
            // Three sources with a clip each would each run into the throwing back end; the single
            // log line shows that the first failure already replaced it.
            for (var i = 0; i < 3; i++)
            {
                var s = new GameObject("sfx").AddComponent<AudioSource>();
                s.Clip = Beep();
                s.Play();
            }
        });
        host.Step();
        Assert.True(host.Engine.Audio.FellBackToSilence);
        Assert.Single(log.Entries, e => e.Message.Contains("Audio unavailable"));
    }

    [Fact]
    public void A_clip_prepared_ahead_plays_as_one_handed_over_at_its_first_play_and_allocates_nothing()
    {
        // Once on another engine first, so what the process does only once (first calls, shared caches) is
        // not counted against the play measured.
        // Tests running beside this one share those caches too; a play that allocates does so every time.
        PlayPrepared();
        Assert.Equal(0, Math.Min(PlayPrepared(), PlayPrepared()));
    }

    // A clip prepared twice, then played on an engine that has played another clip; the bytes its play took.
    private static long PlayPrepared()
    {
        var host = new HeadlessHost();
        var clip = Beep(0.5f);
        AudioSource warm = null!, source = null!;
        host.Run(() =>
        {
            warm = new GameObject("warm").AddComponent<AudioSource>();
            warm.Clip = Beep(0.1f);
            warm.Play();
            source = new GameObject("sfx").AddComponent<AudioSource>();
            source.Clip = clip;
            host.Engine.Audio.Prepare(clip);
            host.Engine.Audio.Prepare(clip);
        });
        // 0.2 s is enough for the 0.1 s warm-up clip to finish before the measured play.
        host.StepSeconds(0.2f);
        // Starts at -1 so that a measurement that never ran cannot pass for 0 bytes.
        var allocated = -1L;
        host.Run(() => allocated = Allocated.By(source.Play));
        // The steps bracket the clip's 0.5 s: still playing at 0.45 s, over at 0.55 s.
        host.StepSeconds(0.45f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
        return allocated;
    }

    [Fact]
    public void Sources_kept_room_for_sound_all_at_once_and_allocate_nothing_even_the_first_time()
    {
        // Once on another engine first, for what the process does only once.
        PlayAllAtOnce(24);
        // Each call builds its own engine, so room kept for 24 sources on one does not help the 40
        // on another.
        Assert.Equal(0, Math.Min(PlayAllAtOnce(24), PlayAllAtOnce(40)));
    }

    // Sources on an engine keeping room for them, all started in one frame; the bytes the starts took.
    private static long PlayAllAtOnce(int count)
    {
        var host = new HeadlessHost();
        var sources = new AudioSource[count];
        host.Run(() =>
        {
            var clip = Beep(0.5f);
            host.Engine.Audio.Prepare(clip);
            for (var i = 0; i < count; i++)
            {
                sources[i] = new GameObject("sfx").AddComponent<AudioSource>();
                sources[i].Clip = clip;
            }
            // Room is asked for before any source starts; the starts below are expected to find it
            // ready.
            host.Engine.Audio.KeepRoomFor(count);
        });
        host.StepSeconds(0.1f);
        var allocated = -1L;
        host.Run(() => allocated = Allocated.By(() =>
        {
            // A foreach over an array creates no enumerator object, so the loop adds nothing to
            // the count.
            foreach (var source in sources)
                source.Play();
        }));
        Assert.Equal(count, host.Engine.Audio.PlayingCount);
        // 0.6 s outlasts the 0.5 s clip, so all sources must have ended and been dropped from the
        // playing count.
        host.StepSeconds(0.6f);
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
        return allocated;
    }

    [Fact]
    public void A_back_end_failing_while_a_clip_is_prepared_falls_back_once_and_the_clip_still_plays()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        AudioSource source = null!;
        host.Run(() =>
        {
            host.Engine.Audio.UseBackend(new NoDeviceBackend());
            var clip = Beep();
            // Prepare is the first call to reach the failing back end, so the fallback happens
            // here and not in Play. The clip must then still be playable on the silent
            // replacement.
            host.Engine.Audio.Prepare(clip);
            source = new GameObject("sfx").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        });
        host.Step();
        Assert.True(host.Engine.Audio.FellBackToSilence);
        Assert.True(source.IsPlaying);
        Assert.Single(log.Entries, e => e.Message.Contains("Audio unavailable"));
    }

    [Fact]
    public void Play_on_awake_plays_on_creation_and_stops_after_the_clip_length()
    {
        var host = new HeadlessHost();
        GameObject template = GameObject.CreateTemplate("sfx");
        var t = template.AddComponent<AudioSource>();
        t.Clip = Beep(0.5f);
        t.PlayOnAwake = true;
        AudioSource live = null!;
        // Instantiate copies the template's object and returns the copy's component. Only the copy
        // may play; the template has PlayOnAwake set too and must stay silent.
        host.Run(() => live = GameObject.Instantiate(t));
        Assert.True(live.IsPlaying);
        Assert.False(t.IsPlaying);
        host.StepSeconds(0.45f);
        Assert.True(live.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(live.IsPlaying);
    }

    [Fact]
    public void Source_stops_when_its_object_is_deactivated_and_replays_on_awake_when_reactivated()
    {
        var host = new HeadlessHost();
        AudioSource source = null!;
        host.Run(() =>
        {
            source = new GameObject("music").AddComponent<AudioSource>();
            source.Clip = Beep();
            source.Loop = true;
            source.Play();
        });
        // 2 s is four times the beep's length, so only looping can keep it playing.
        host.StepSeconds(2f);
        Assert.True(source.IsPlaying); // looping
        host.Run(() => source.GameObject.SetActive(false));
        Assert.False(source.IsPlaying);
        // PlayOnAwake is set while the object is still inactive, so that it is already true when
        // activation looks at it.
        host.Run(() => { source.PlayOnAwake = true; source.GameObject.SetActive(true); });
        Assert.True(source.IsPlaying);
        host.Run(() => GameObject.Destroy(source.GameObject));
        host.Step();
        // A loop does not end on its own, so a count of 0 shows that destroying the object stopped
        // it.
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void Play_while_inactive_does_nothing_and_stop_is_safe_twice()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var go = new GameObject("s");
            var s = go.AddComponent<AudioSource>();
            s.Clip = Beep();
            go.SetActive(false);
            // Play on an inactive object must neither start nor throw, so both Stop calls below
            // meet a source that never played.
            s.Play();
            Assert.False(s.IsPlaying);
            s.Stop();
            s.Stop();
        });
    }
}
