/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Velomire.Game;
internal static class Placeholder { }
