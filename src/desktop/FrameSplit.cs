namespace Engine.Desktop;

/// <summary>One window frame's time in milliseconds, part by part.</summary>
/// <param name="Tick">The world's tick: input, physics, game code, animation.</param>
/// <param name="Scene">Gathering and drawing the 3D scene.</param>
/// <param name="ScreenPasses">The passes drawn over the scene (the UI).</param>
/// <param name="Present">Ending the frame: the driver finishes drawing and the frame goes to the window.</param>
public readonly record struct FrameSplit(double Tick, double Scene, double ScreenPasses, double Present);
