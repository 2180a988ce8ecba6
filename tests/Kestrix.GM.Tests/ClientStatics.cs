namespace Kestrix.GM.Tests;

/// <summary>
/// The service client keeps its state in class-wide statics, one set per process: every test class that drives the
/// client in this process joins this collection, so they run one at a time, beside the tests that drive client
/// processes of their own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClientStatics
{
    public const string Name = "Service client statics";
}
