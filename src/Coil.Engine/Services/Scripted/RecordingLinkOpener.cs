namespace Coil.Engine.Services.Scripted;

/// <summary>Records the addresses it was asked to open; refuses what the policy refuses.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!LinkPolicy.IsSafeWebAddress(address, out var uri))
            return false;
        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}
