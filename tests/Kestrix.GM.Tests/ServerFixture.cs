using Engine;
using Engine.Web;
using GmServer;

namespace Kestrix.GM.Tests;

/// <summary>One local service for a test class, on a free loopback port, its certificate pinned.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gm-tests-" + Guid.NewGuid().ToString("N"));

    public GmServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = _folder, Port = 0, SecretKey = GmHelper.SecretKey });
        WebClient.PinCertificate(Server.Certificate);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A database file still held by the pool is left to the temp folder's cleaning.
        }
    }
}
