namespace Engine;

/// <summary>Where the game keeps its files: the platform's per-user data folder, unless a setting overrides it.</summary>
public static class DataFolder
{
    /// <summary>The default folder: the user's local application data folder, in a "CrowdRunner" subfolder.</summary>
    public static string Default
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            return Path.Combine(root, "CrowdRunner");
        }
    }

    /// <summary>The override if given, else <see cref="Default"/>; always a full path.</summary>
    public static string Resolve(string? overridePath) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(overridePath) ? Default : overridePath);
}
