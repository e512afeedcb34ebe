namespace ArmyRunner.Engine;

/// <summary>
/// The headless host's URL opener: checks the address like the desktop one does, logs it and
/// keeps it in <see cref="Opened"/> instead of starting a browser.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!UrlCheck.IsWebAddress(url, out string reason))
        {
            Log.Error("Refused to open \"" + url + "\": " + reason);
            return false;
        }
        opened.Add(url);
        Log.Info("Open URL " + url);
        return true;
    }
}
