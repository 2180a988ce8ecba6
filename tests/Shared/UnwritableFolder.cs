namespace TestSupport;

/// <summary>Data folders the game cannot use: one that cannot be created, and one that cannot be written.</summary>
internal static class UnwritableFolder
{
    public const string UnderAFile = "under a file";
    public const string ReadOnly = "read-only";

    /// <summary>A folder of <paramref name="kind"/> inside <paramref name="scratch"/>; none where the platform offers no such folder.</summary>
    public static string? Make(string kind, string scratch)
    {
        if (kind == UnderAFile)
        {
            var file = Path.Combine(scratch, "a-file");
            File.WriteAllText(file, "");
            return Path.Combine(file, "data");
        }

        // Not even root may create files here.
        return OperatingSystem.IsLinux() ? "/proc/self" : null;
    }
}
