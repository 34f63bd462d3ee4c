namespace OffroadStunts.Platform.App;

/// <summary>Keeps the addresses it was asked to open: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address)
    {
        lock (_opened)
        {
            _opened.Add(address);
        }
    }
}
