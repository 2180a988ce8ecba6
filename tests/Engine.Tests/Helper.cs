namespace Engine.Tests;

/// <summary>The shared fixture as the engine's tests use it: a fresh world driven at 60 fps.</summary>
internal sealed class Helper(float step = 1f / 60f) : WorldFixture(step)
{
}
