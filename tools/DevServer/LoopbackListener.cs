using System.Net;
using System.Net.Sockets;

namespace DevServer;

/// <summary>The TCP listening part the stand-in servers share: a listener on 127.0.0.1, an accept loop that hands
/// each accepted client on, and a stop that cancels, closes the listener and waits a bounded time.</summary>
/// <remarks>
/// It takes no lock of its own: its owner calls <see cref="IsRunning"/>, <see cref="Start"/> and <see cref="Detach"/>
/// under the owner's lock, which also guards whatever else the owner starts and stops with it. What the owner does
/// between detaching and waiting (closing its connections, stopping other sockets) stays with the owner, so a stop
/// keeps the owner's order.
/// </remarks>
internal sealed class LoopbackListener
{
    /// <summary>How long a stop waits for the accept loop and the owner's connection tasks.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly Action<TcpClient, CancellationToken> accepted;
    private Running? running;

    /// <param name="accepted">Gets each accepted client and the token a stop cancels; runs on the accept loop, so it
    /// should hand the client on rather than serve it there.</param>
    public LoopbackListener(Action<TcpClient, CancellationToken> accepted)
    {
        ArgumentNullException.ThrowIfNull(accepted);
        this.accepted = accepted;
    }

    public bool IsRunning => running != null;

    /// <summary>A started listener on 127.0.0.1 and the port (0 takes a free one).</summary>
    /// <param name="reuseAddress">Lets a restart take the same port while connections of the last run may still be closing.</param>
    public static TcpListener Bind(int port, bool reuseAddress = false)
    {
        var bound = new TcpListener(IPAddress.Loopback, port);
        if (reuseAddress)
        {
            bound.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        }

        bound.Start();
        return bound;
    }

    public static int PortOf(TcpListener bound) => ((IPEndPoint)bound.LocalEndpoint).Port;

    /// <summary>Starts accepting on a started listener; returns the token that the stop cancels.</summary>
    public CancellationToken Start(TcpListener bound)
    {
        ArgumentNullException.ThrowIfNull(bound);
        if (running != null)
        {
            throw new InvalidOperationException("The listener is already accepting.");
        }

        var stopping = new CancellationTokenSource();
        var cancel = stopping.Token;
        var loop = Task.Run(() => AcceptLoopAsync(bound, cancel), CancellationToken.None);
        running = new Running(bound, stopping, loop);
        return cancel;
    }

    /// <summary>Takes the running listener out, so that the next <see cref="Start"/> may begin; null when it was
    /// not running. The caller then stops it outside its lock.</summary>
    public Running? Detach()
    {
        var detached = running;
        running = null;
        return detached;
    }

    private async Task AcceptLoopAsync(TcpListener bound, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await bound.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            accepted(client, cancel);
        }
    }

    /// <summary>One run of the listener, taken out by <see cref="Detach"/>: cancel it, close the owner's
    /// connections, wait, then dispose.</summary>
    internal sealed class Running(TcpListener listener, CancellationTokenSource stopping, Task acceptLoop) : IDisposable
    {
        /// <summary>Cancels the token handed to the accepted clients and closes the listener.</summary>
        public void Cancel()
        {
            stopping.Cancel();
            listener.Stop();
        }

        /// <summary>Waits (<see cref="StopWait"/> at most) for the accept loop and the given tasks; false when some
        /// did not end in time.</summary>
        public bool Wait(IEnumerable<Task> others)
        {
            var pending = others.Append(acceptLoop).ToArray();
            try
            {
                return Task.WaitAll(pending, StopWait);
            }
            catch (AggregateException)
            {
                // Serving tasks end by cancellation or a closed socket; nothing to report.
                return true;
            }
        }

        /// <summary>Frees the cancellation source; after <see cref="Wait"/>, since the serving tasks use its token.</summary>
        public void Dispose() => stopping.Dispose();
    }
}
