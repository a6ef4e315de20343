namespace Kaivos.Engine.Rendering;

/// <summary>Something whose whole opacity animations can fade (an opacity group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
