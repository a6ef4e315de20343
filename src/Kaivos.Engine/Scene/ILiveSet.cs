namespace Kaivos.Engine.Scene;

/// <summary>A live set seen without its component kind, so the scene can close every set's gaps each frame.</summary>
internal interface ILiveSet
{
    void Compact();
}
