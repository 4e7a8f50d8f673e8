/*
 * Declares an empty static class without state or behaviour.
 */
namespace Kelbrine.Engine;

internal static class TempMarker;
