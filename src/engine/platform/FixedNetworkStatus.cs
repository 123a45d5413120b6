/*
 * Reports whatever reachability it was last given, without probing a network.
 */
namespace Cinderhold.Engine;

public sealed class FixedNetworkStatus : INetworkStatus
{
    public FixedNetworkStatus(bool reachable) { Reachable = reachable; }
    public bool Reachable { get; set; }
}
