/*
 * Checks the cancellation token that a component offers for work that must end when it is
 * destroyed. The tests drive a headless host: Run executes code inside the engine, and Step lets
 * frames pass so that destruction and waiting tasks are carried through. They cover a waiting
 * sequence, the order of hook and cancellation, and a component that is only switched off.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;

namespace Quillorb.Engine.Tests.Tasks;

public class DestroyTokenTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_waiting_on_a_destroyed_components_token_ends_quietly(bool destroyImmediate)
    {
        HookProbe? owner = null;
        Task? sequence = null;
        var after = false;
        _host.Run(() =>
        {
            owner = new GameObject("owner").AddComponent<HookProbe>();
            sequence = Sequence(owner.DestroyCancellationToken);
            // The task is kept as well as forgotten, so its end can be examined below.
            sequence.Forget();
        });
        _host.Step(3);
        _host.Run(() =>
        {
            if (destroyImmediate)
                GameObject.DestroyImmediate(owner!.GameObject);
            else
                GameObject.Destroy(owner!.GameObject);
        });
        // Even immediate destruction does not finish the sequence within the same Run; it takes
        // the following frames.
        Assert.False(sequence!.IsCompleted);
        _host.Step(2);

        Assert.True(sequence.IsCanceled);
        Assert.False(after);
        // Cancellation is a normal end for a forgotten task, so the host must not report it as an
        // exception.
        Assert.Empty(_host.Exceptions);

        async Task Sequence(CancellationToken ct)
        {
            await Wait.Seconds(10f, ct: ct);
            after = true;
        }
    }

    [Fact]
    public void The_token_is_cancelled_after_the_destroyed_hook_and_already_cancelled_afterwards()
    {
        var log = new List<string>();
        TokenWatcher? watcher = null;
        _host.Run(() =>
        {
            watcher = new GameObject("w").AddComponent<TokenWatcher>();
            watcher.Log = log;
            // Hook and callback write to the same list, which makes their order visible.
            watcher.DestroyCancellationToken.Register(() => log.Add("cancelled"));
            GameObject.Destroy(watcher.GameObject);
        });
        _host.Step();

        Assert.Equal(new[] { "destroyed", "cancelled" }, log);
        Assert.True(watcher!.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void A_live_components_token_is_not_cancelled_by_deactivation()
    {
        CancellationToken token = default;
        _host.Run(() =>
        {
            var go = new GameObject("g");
            token = go.AddComponent<HookProbe>().DestroyCancellationToken;
            // The object is inactive but still exists, so work tied to its token may go on.
            go.SetActive(false);
        });
        _host.Step();
        Assert.False(token.IsCancellationRequested);
    }

    private sealed class TokenWatcher : Component
    {
        /// <summary>
        /// Filled in after AddComponent returns, so it must be set before the object is destroyed.
        /// </summary>
        public List<string> Log = null!;

        protected internal override void OnDestroyed() => Log.Add("destroyed");
    }
}
