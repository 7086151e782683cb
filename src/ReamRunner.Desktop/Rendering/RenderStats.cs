namespace ReamRunner.Desktop.Rendering;

/// <summary>What the last drawn frame cost: cameras, renderers drawn and culled, draw calls, effects, image size, and whether a camera's texture was drawn straight into the window.</summary>
public readonly record struct RenderStats(
    int Cameras,
    int Renderers,
    int Culled,
    int DrawCalls,
    int ShadowCasters,
    int TrailSegments,
    int Particles,
    int Texts,
    int TargetWidth,
    int TargetHeight,
    bool DrawnInWindow);
