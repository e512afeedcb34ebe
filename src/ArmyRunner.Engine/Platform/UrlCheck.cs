namespace ArmyRunner.Engine;

/// <summary>What an address must be before any opener hands it to the platform: absolute http(s) or a store link, no control characters.</summary>
public static class UrlCheck
{
    private static readonly string[] AllowedSchemes = ["https", "http", "market", "itms-apps"];

    public static bool IsWebAddress(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || c == ' ')
            {
                reason = "the address contains spaces or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "not an absolute address";
            return false;
        }
        if (Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            reason = "the scheme " + uri.Scheme + " is not a web or store address";
            return false;
        }
        reason = "";
        return true;
    }
}
