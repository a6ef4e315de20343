namespace Kaivos.Game.Platform;

/// <summary>Opens a web page in the device's browser.</summary>
public interface IWebOpener
{
    /// <summary>Opens <paramref name="address"/>; false, after logging why, when it is refused or cannot be opened.</summary>
    bool Open(string address);
}
