using System.Runtime.CompilerServices;
using Quillorb.Engine.Audio;
using Quillorb.Engine.Tasks;

namespace Code.Audio;

/// <summary>
/// Gives one pooled effect source back to its pool once its clip has played: made with the source and reused
/// for every play, so a sound played allocates nothing. Nothing is given back when the wait is cancelled.
/// </summary>
internal sealed class PooledSoundReturn
{
    private readonly Action<SfxType, AudioSource> _giveBack;
    private readonly SfxType _type;
    private readonly AudioSource _source;
    private readonly Action _onPlayed;
    private ValueTaskAwaiter _wait;

    public PooledSoundReturn(SfxType type, AudioSource source, Action<SfxType, AudioSource> giveBack)
    {
        _type = type;
        _source = source;
        _giveBack = giveBack;
        _onPlayed = OnPlayed;
    }

    /// <summary>Gives the source back after <paramref name="seconds"/> of scaled time (at the frame step a delay ends in).</summary>
    public void After(float seconds, CancellationToken token)
    {
        _wait = Wait.Seconds(seconds, ct: token).GetAwaiter();
        if (_wait.IsCompleted)
            OnPlayed();
        else
            _wait.UnsafeOnCompleted(_onPlayed);
    }

    private void OnPlayed()
    {
        var wait = _wait;
        _wait = default;
        try
        {
            wait.GetResult();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        _giveBack(_type, _source);
    }
}
