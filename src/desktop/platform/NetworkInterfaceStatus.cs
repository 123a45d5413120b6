using System.Net.NetworkInformation;
using Cinderhold.Engine;

namespace Cinderhold.Desktop.Platform;

/// <summary>
/// "Has a network": some interface other than loopback is up. Nothing is sent; the interfaces
/// are read on a timer thread, so a slow read never holds up a frame, and the frame loop only
/// reads the last answer. Forced offline (the --offline switch), it never looks.
/// </summary>
public sealed class NetworkInterfaceStatus : INetworkStatus, IDisposable
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(2);

    private readonly Func<bool> probe;
    private readonly Timer? timer;
    private volatile bool reachable;
    private int checking;

    public NetworkInterfaceStatus(bool forcedOffline, TimeSpan? interval = null, Func<bool>? probe = null)
    {
        ForcedOffline = forcedOffline;
        this.probe = probe ?? AnyInterfaceUp;
        if (!forcedOffline) timer = new Timer(_ => Check(), null, TimeSpan.Zero, interval ?? DefaultInterval);
    }

    public bool ForcedOffline { get; }
    public bool Reachable => !ForcedOffline && reachable;
    /// <summary>Checks finished so far (for tests).</summary>
    public int Checks { get; private set; }

    private void Check()
    {
        // a read that takes longer than the interval is not stacked up behind itself
        if (Interlocked.Exchange(ref checking, 1) == 1) return;
        try
        {
            bool up;
            try { up = probe(); }
            catch { up = false; }
            reachable = up;
            Checks++;
        }
        finally { Volatile.Write(ref checking, 0); }
    }

    public static bool AnyInterfaceUp()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            if (nic.OperationalStatus == OperationalStatus.Up) return true;
        }
        return false;
    }

    public void Dispose() => timer?.Dispose();
}
