using Engine.Physics;

namespace Game.Tests;

/// <summary>The shared fixture with a ground at y = 0.</summary>
internal sealed class Helper : WorldFixture
{
    public Helper(float step = 1f / 60f, bool ground = true)
        : base(step)
    {
        if (ground)
        {
            PhysicsWorld.For(World).CreateGround();
        }
    }
}
