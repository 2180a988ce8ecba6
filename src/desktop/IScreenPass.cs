namespace Engine.Desktop;

/// <summary>Something drawn over the 3D scene in screen space each frame (the UI canvases), in the order registered.</summary>
public interface IScreenPass
{
    /// <param name="world">The world being drawn.</param>
    /// <param name="screenWidth">The window's width in pixels.</param>
    /// <param name="screenHeight">The window's height in pixels.</param>
    void Draw(World world, int screenWidth, int screenHeight);
}
