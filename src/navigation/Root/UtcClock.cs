using Engine;

namespace Kestrix.Navigation;

/// <summary>
/// The current UTC time as the navigation's timings see it: the wall clock when a world starts, advanced by that
/// world's real time. On a window the two agree; under a fixed-step host the timings follow the simulated frames.
/// </summary>
internal static class UtcClock
{
    private static World? _world;
    private static DateTime _anchor;
    private static double _anchorReal;

    public static DateTime UtcNow
    {
        get
        {
            if (!World.HasCurrent)
            {
                return DateTime.UtcNow;
            }

            var world = World.Current;
            if (!ReferenceEquals(world, _world))
            {
                _world = world;
                _anchor = DateTime.UtcNow;
                _anchorReal = world.Time.RealNow;
            }

            return _anchor.AddSeconds(world.Time.RealNow - _anchorReal);
        }
    }
}
