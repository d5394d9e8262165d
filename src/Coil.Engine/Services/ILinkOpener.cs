namespace Coil.Engine.Services;

/// <summary>Opens a web address in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the address if it is a safe web address; returns whether it tried.</summary>
    bool Open(string address);
}

public static class LinkPolicy
{
    /// <summary>Only absolute http and https addresses are opened: anything else (files, other
    /// schemes, text that a shell would interpret) is refused.</summary>
    public static bool IsSafeWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048)
            return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
