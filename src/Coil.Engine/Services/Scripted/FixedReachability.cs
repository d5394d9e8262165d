/*
 * Reports reachability from a settable flag, so nothing probes the network.
 */
namespace Coil.Engine.Services.Scripted;

public sealed class FixedReachability(bool reachable = true) : IReachability
{
    public bool IsReachable { get; set; } = reachable;
}
