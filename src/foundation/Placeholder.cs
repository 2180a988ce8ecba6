/*
 * Declares only an empty static class, adding no state or behaviour.
 */
namespace Kestrix.Foundation;

internal static class Placeholder
{
}
