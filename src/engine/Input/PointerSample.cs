using System.Numerics;

namespace Engine.Input;

/// <summary>One raw pointer report from the host: screen position in pixels, origin top-left, y down.</summary>
public readonly record struct PointerSample(PointerPhase Phase, Vector2 Position);
