namespace Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration. The default of every leaf tween is <see cref="OutQuad"/>.</summary>
public enum Easing
{
    /// <summary>Constant speed: progress equals time.</summary>
    Linear,

    /// <summary>Starts slow along a quarter sine wave, ends at full speed.</summary>
    InSine,

    /// <summary>Starts at full speed, slows to a stop along a quarter sine wave.</summary>
    OutSine,

    /// <summary>Slow at both ends, along half a cosine wave.</summary>
    InOutSine,

    /// <summary>t²: starts slow and speeds up.</summary>
    InQuad,

    /// <summary>1 − (1 − t)²: starts fast and slows to a stop.</summary>
    OutQuad,

    /// <summary><see cref="InQuad"/> for the first half, <see cref="OutQuad"/> for the second.</summary>
    InOutQuad,

    /// <summary>t³: slower at the start than <see cref="InQuad"/>.</summary>
    InCubic,

    /// <summary>1 − (1 − t)³: a harder stop than <see cref="OutQuad"/>.</summary>
    OutCubic,

    /// <summary><see cref="InCubic"/> for the first half, <see cref="OutCubic"/> for the second.</summary>
    InOutCubic,

    /// <summary>t⁴.</summary>
    InQuart,

    /// <summary>1 − (1 − t)⁴.</summary>
    OutQuart,

    /// <summary><see cref="InQuart"/> for the first half, <see cref="OutQuart"/> for the second.</summary>
    InOutQuart,

    /// <summary>t⁵.</summary>
    InQuint,

    /// <summary>1 − (1 − t)⁵.</summary>
    OutQuint,

    /// <summary><see cref="InQuint"/> for the first half, <see cref="OutQuint"/> for the second.</summary>
    InOutQuint,

    /// <summary>2^(10t − 10): almost still, then a rush at the end.</summary>
    InExpo,

    /// <summary>1 − 2^(−10t): a rush at once, then a long settle.</summary>
    OutExpo,

    /// <summary><see cref="InExpo"/> for the first half, <see cref="OutExpo"/> for the second.</summary>
    InOutExpo,

    /// <summary>1 − √(1 − t²): a quarter circle, steepest at the end.</summary>
    InCirc,

    /// <summary>√(1 − (t − 1)²): a quarter circle, steepest at the start.</summary>
    OutCirc,

    /// <summary><see cref="InCirc"/> for the first half, <see cref="OutCirc"/> for the second.</summary>
    InOutCirc,

    /// <summary>Pulls back below 0 (about 10 %) before moving to the end.</summary>
    InBack,

    /// <summary>Overshoots past 1 (about 10 %) and settles back.</summary>
    OutBack,

    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,

    /// <summary>Swings around 0 with growing amplitude, then snaps to 1 at the end.</summary>
    InElastic,

    /// <summary>Snaps past 1 and swings around it with decaying amplitude, like a spring.</summary>
    OutElastic,

    /// <summary><see cref="InElastic"/> for the first half, <see cref="OutElastic"/> for the second.</summary>
    InOutElastic,

    /// <summary>Bounces off 0 with growing bounces, then reaches 1.</summary>
    InBounce,

    /// <summary>Falls to 1 and bounces off it like a ball coming to rest.</summary>
    OutBounce,

    /// <summary><see cref="InBounce"/> for the first half, <see cref="OutBounce"/> for the second.</summary>
    InOutBounce,
}
