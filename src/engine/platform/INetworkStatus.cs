namespace Cinderhold.Engine;

/// <summary>Whether the network can be reached; polled on the main thread.</summary>
public interface INetworkStatus
{
    bool Reachable { get; }
}
