namespace Engine.Audio;

/// <summary>The mixing groups under the master volume; every sound plays in one.</summary>
public enum AudioGroup
{
    /// <summary>Sounds of the game world: characters, obstacles, coins.</summary>
    Effects,

    /// <summary>Music loops and stings.</summary>
    Music,

    /// <summary>Buttons and panels.</summary>
    UI,
}
