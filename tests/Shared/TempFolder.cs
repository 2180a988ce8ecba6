/*
 * Gives a test a uniquely named folder under the system temp path, created on construction and
 * deleted with its contents on disposal.
 */
namespace TestSupport;

/// <summary>A temporary data folder removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crowdrunner-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A failed delete, such as a file still open, must not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
