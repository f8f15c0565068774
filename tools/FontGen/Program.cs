// Builds content/fonts/BuccaneerPixel.ttf from the pixel drawings in tools/FontGen/glyphs.txt.
//   dotnet run --project tools/FontGen
// One font pixel is 128 units of a 1024-unit em, so the em is 8 pixels: the font is crisp at
// 8, 16, 24, 32... pixels per em. The line (ascender + descender) is 10 pixels.
using FontGen;

string root = FindRepoRoot();
string source = Path.Combine(root, "tools", "FontGen", "glyphs.txt");
string output = Path.Combine(root, "content", "fonts", "BuccaneerPixel.ttf");

var glyphs = GlyphFile.Read(source);
var info = new FontInfo(
    Family: "Buccaneer Pixel",
    Style: "Regular",
    Version: "1.000",
    Copyright: "Copyright (c) 2026 The Buccaneer Isles developers",
    License: "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
    LicenseUrl: "https://openfontlicense.org",
    UnitsPerEm: 1024,
    Pixel: 128,
    Ascender: 8 * 128,
    Descender: -2 * 128);

var font = TrueType.Build(info, glyphs);
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
File.WriteAllBytes(output, font);
Console.WriteLine($"{Path.GetRelativePath(root, output)}: {glyphs.Count} glyphs, {font.Length} bytes");
return 0;

static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Buccaneer.sln"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("run from inside the repository (no Buccaneer.sln found above here)");
}
