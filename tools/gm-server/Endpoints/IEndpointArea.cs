namespace GmServer;

/// <summary>
/// One area's endpoints. Every implementation in this assembly is found and mapped at start-up, so an area
/// lives in its own file and adding one touches nothing else.
/// </summary>
public interface IEndpointArea
{
    void Map(IEndpointRouteBuilder routes, GmServerContext context);
}
