/*
 * Gives callers a Terrain.Build that returns at once, drawing nothing.
 */
namespace ArtGen;
public static class Terrain { public static void Build() { } }
