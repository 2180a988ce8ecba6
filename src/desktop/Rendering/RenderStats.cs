namespace Engine.Desktop.Rendering;

/// <summary>What the renderer submitted in one frame.</summary>
public readonly record struct RenderStats(int DrawCalls, int Instances, long Triangles, int Culled, int LowDetail);
