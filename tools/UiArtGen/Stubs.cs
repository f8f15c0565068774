/*
 * Returns builders that carry a name but no sprites, plus an empty picture list; AddTo leaves its
 * builder unchanged.
 */
namespace UiArtGen;
public static class Panels { public static void AddTo(SheetBuilder s) { } public static SheetBuilder BuildTitle() { var s = new SheetBuilder("UITitle"); return s; } }
public static class Map { public static SheetBuilder Build() { var s = new SheetBuilder("UIMap"); return s; } }
public static class Resources { public static List<(string, Canvas)> Build() => []; }
