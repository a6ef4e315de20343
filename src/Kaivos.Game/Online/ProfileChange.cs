namespace Kaivos.Game.Online;

/// <summary>One open profile change (see <see cref="CloudManager.BeginChange"/>); disposing it ends the change once.</summary>
public struct ProfileChange : IDisposable
{
    private CloudManager? owner;

    internal ProfileChange(CloudManager owner) => this.owner = owner;

    public void Dispose()
    {
        owner?.EndChange();
        owner = null;
    }
}
