namespace ArtGen;
public static class Effects { public static void Build() { } }
public static class Traps { public static void Build() { } }
public static class Items { public static void Build() { } }
public static class Backgrounds { public static void Build() { } }
public static class Terrain { public static void Build() { } }
