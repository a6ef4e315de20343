namespace Kaivos.Engine.Scene;

/// <summary>An engine system with work at fixed points of the frame (UI events, layout, physics sync).</summary>
public interface IFrameSystem
{
    /// <summary>After the physics steps, before the per-frame steps: input events are handled here.</summary>
    void EarlyUpdate();

    /// <summary>After the per-frame steps and routines, before end-of-frame routines and drawing.</summary>
    void LateUpdate();
}
