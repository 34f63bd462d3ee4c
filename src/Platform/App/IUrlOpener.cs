namespace OffroadStunts.Platform.App;

/// <summary>Hands a checked web address to whatever opens it.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
