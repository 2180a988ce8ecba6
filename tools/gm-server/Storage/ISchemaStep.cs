namespace GmServer;

/// <summary>
/// One numbered step of the database schema. Every implementation in this assembly is found and applied once, in
/// <see cref="Order"/>; a step that ran is recorded and never runs again. Each area adds its own step file, with
/// its statements for each engine.
/// </summary>
public interface ISchemaStep
{
    /// <summary>Position among the steps; a step's order never changes once released.</summary>
    int Order { get; }

    /// <summary>A unique name, recorded when the step ran.</summary>
    string Name { get; }

    /// <summary>The statements of this step for <paramref name="engine"/>, run in one transaction.</summary>
    string Sql(StorageEngine engine);
}
