namespace Engine.Desktop.Rendering;

/// <summary>What the renderer submitted in one frame.</summary>
/// <param name="DrawCalls">Instanced draws issued.</param>
/// <param name="Instances">Meshes drawn, over all draws.</param>
/// <param name="Triangles">Triangles submitted.</param>
/// <param name="Culled">Renderers and shadows skipped as out of view.</param>
/// <param name="LowDetail">Renderers drawn with a low-detail stand-in.</param>
/// <param name="CollectMilliseconds">Time spent gathering and laying out the instances (transforms, culling), before any draw.</param>
public readonly record struct RenderStats(int DrawCalls, int Instances, long Triangles, int Culled, int LowDetail, double CollectMilliseconds);
