namespace Coil.Engine.Services;

/// <summary>Whether the internet can be reached, as far as the game needs to know.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
