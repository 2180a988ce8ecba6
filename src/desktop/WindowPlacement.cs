using System.Drawing;
using System.Globalization;

namespace Engine.Desktop;

/// <summary>
/// Where the window was and whether it filled the screen, kept in the preference store between runs. A saved
/// position that no screen shows any more (a monitor unplugged, a smaller desk) is not restored: the window would
/// open where nobody can reach it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>Preference key of the window's left edge.</summary>
    public const string XKey = "WindowX";

    /// <summary>Preference key of the window's top edge.</summary>
    public const string YKey = "WindowY";

    /// <summary>Preference key of the window's width.</summary>
    public const string WidthKey = "WindowWidth";

    /// <summary>Preference key of the window's height.</summary>
    public const string HeightKey = "WindowHeight";

    /// <summary>Preference key of whether the window filled the screen.</summary>
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>How much of the window's top edge (its title bar) a screen must show for the position to count.</summary>
    public const int ReachableMargin = 48;

    /// <summary>The stored placement; none when no window has been stored yet or its size is not positive.</summary>
    public static WindowPlacement? Load()
    {
        if (!Preferences.HasKey(WidthKey) || !Preferences.HasKey(HeightKey))
        {
            return null;
        }

        var p = new WindowPlacement(
            Preferences.GetInt(XKey, int.MinValue),
            Preferences.GetInt(YKey, int.MinValue),
            Preferences.GetInt(WidthKey),
            Preferences.GetInt(HeightKey),
            Preferences.GetBool(FullscreenKey));
        return p.Width > 0 && p.Height > 0 ? p : null;
    }

    /// <summary>Stores this placement and saves the store at once (the window is closing).</summary>
    public void Save()
    {
        Preferences.SetInt(XKey, X);
        Preferences.SetInt(YKey, Y);
        Preferences.SetInt(WidthKey, Width);
        Preferences.SetInt(HeightKey, Height);
        Preferences.SetBool(FullscreenKey, Fullscreen);
        Preferences.Save();
    }

    /// <summary>True when one of <paramref name="screens"/> shows enough of the window's top edge to grab it.</summary>
    public bool IsReachable(IEnumerable<Rectangle> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var grip = new Rectangle(X, Y, Width, Math.Min(Height, ReachableMargin));
        foreach (var screen in screens)
        {
            var seen = Rectangle.Intersect(grip, screen);
            if (seen.Width >= Math.Min(Width, ReachableMargin) && seen.Height >= Math.Min(grip.Height, ReachableMargin / 2))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The size, position and fullscreen flag, as the log shows them.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}×{Height} at ({X}, {Y}){(Fullscreen ? ", fullscreen" : string.Empty)}");
}
