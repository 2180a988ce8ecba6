namespace TestSupport;

/// <summary>
/// Tests that change what one process has only once (the console, environment variables, the current directory, a
/// real window, fixed files, the physics statics) join this collection: it runs on its own, after the tests that each
/// keep to their own world and engine context have run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessState
{
    public const string Name = "Process state";
}
