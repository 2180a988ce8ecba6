namespace Engine;

/// <summary>An engine system advanced once per frame (tweens, animation).</summary>
public interface IFrameSystem
{
    /// <param name="scaledDelta">This frame's scaled game time in seconds.</param>
    /// <param name="realDelta">This frame's real time in seconds, untouched by the time scale.</param>
    void Advance(float scaledDelta, float realDelta);
}
