/*
 * Sprites and clips gather in lists until Write lays them out, so packing sees the whole set at
 * once. Add and Clip store images, while ClipOf stores only names and NewRow only a position.
 * Placement follows insertion order, which makes the order of calls the layout. Write computes
 * every position first, then uses the same array for both the drawing and the JSON, which keeps
 * the two in step.
 */
using System.Text;
using System.Text.Json;

namespace ArtGen;

/// Collects sprites and clips, packs them row by row into one PNG and writes the .sheet.json beside it.
public sealed class Sheet
{
    sealed record Sprite(string Name, Canvas Image, double PivotX, double PivotY);
    sealed record ClipDef(string Name, string[] Frames, double Fps, bool Loop);

    readonly string name;
    readonly List<Sprite> sprites = new();
    readonly List<ClipDef> clips = new();
    /// <summary>
    /// Indexes into sprites, each marking the sprite that should begin a row.
    /// </summary>
    readonly List<int> rowBreaks = new();

    public Sheet(string name) { this.name = name; }

    public void Add(string sprite, Canvas image, double pivotX = 0.5, double pivotY = 0.5)
    {
        // Names must be unique because they become JSON keys and clips refer to sprites by them.
        if (sprites.Any(s => s.Name == sprite)) throw new InvalidOperationException($"{name}: sprite '{sprite}' twice");
        sprites.Add(new Sprite(sprite, image, pivotX, pivotY));
    }

    /// A clip whose frames become the sprites <clip>_0, <clip>_1, ... ; each clip starts a new row in the sheet.
    public void Clip(string clip, IReadOnlyList<Canvas> frames, double fps, bool loop, double pivotX = 0.5, double pivotY = 0.5)
    {
        // Taken before the frames are added, so it is the index of frame 0: with three sprites
        // present, it records 3. Sprites added after the clip continue its last row unless NewRow
        // is called.
        rowBreaks.Add(sprites.Count);
        var names = new string[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            names[i] = $"{clip}_{i}";
            Add(names[i], frames[i], pivotX, pivotY);
        }
        clips.Add(new ClipDef(clip, names, fps, loop));
    }

    /// A clip over sprites that already exist (e.g. a one-frame clip named like its sprite).
    public void ClipOf(string clip, double fps, bool loop, params string[] frames) =>
        clips.Add(new ClipDef(clip, frames, fps, loop));

    public void NewRow() => rowBreaks.Add(sprites.Count);

    /// <summary>
    /// Needs at least one sprite, since Max throws on an empty list. Frame names given to ClipOf
    /// are checked here, so their sprites may be added after the clip.
    /// </summary>
    public void Write(string spritesDir)
    {
        const int pad = 1;
        int maxW = Math.Max(512, sprites.Max(s => s.Image.W) + pad);
        var pos = new (int x, int y)[sprites.Count];
        int cx = 0, cy = 0, rowH = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            // The cx > 0 test makes a break at the start of a row, or a repeated one, harmless.
            bool brk = rowBreaks.Contains(i) && cx > 0;
            // With a limit of 512, widths 300 and 200 sit at x 0 and 301; a third of 20 would
            // reach 522, so it wraps.
            if (brk || cx + img.W > maxW) { cx = 0; cy += rowH + pad; rowH = 0; }
            pos[i] = (cx, cy);
            cx += img.W + pad;
            rowH = Math.Max(rowH, img.H);
        }
        // The sheet shrinks to the used area: a lone 40x30 sprite gives 40x30.
        int w = 0, h = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            w = Math.Max(w, pos[i].x + sprites[i].Image.W);
            h = Math.Max(h, pos[i].y + sprites[i].Image.H);
        }
        var sheet = new Canvas(w, h);
        for (int i = 0; i < sprites.Count; i++) sheet.Blit(sprites[i].Image, pos[i].x, pos[i].y);
        Pal.Check(sheet, name);
        Png.Write(Path.Combine(spritesDir, name + ".png"), sheet);

        using var ms = new MemoryStream();
        // Disposing the writer flushes it, so ms must be read after this block.
        using (var j = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("texture", name + ".png");
            j.WriteNumber("pixelsPerUnit", 32);
            j.WriteStartObject("sprites");
            for (int i = 0; i < sprites.Count; i++)
            {
                var s = sprites[i];
                j.WriteStartObject(s.Name);
                j.WriteNumber("x", pos[i].x); j.WriteNumber("y", pos[i].y);
                j.WriteNumber("w", s.Image.W); j.WriteNumber("h", s.Image.H);
                j.WriteNumber("pivotX", s.PivotX); j.WriteNumber("pivotY", s.PivotY);
                j.WriteEndObject();
            }
            j.WriteEndObject();
            j.WriteStartObject("clips");
            foreach (var c in clips)
            {
                j.WriteStartObject(c.Name);
                j.WriteStartArray("frames");
                foreach (var f in c.Frames)
                {
                    if (!sprites.Any(s => s.Name == f)) throw new InvalidOperationException($"{name}: clip '{c.Name}' names missing sprite '{f}'");
                    j.WriteStringValue(f);
                }
                j.WriteEndArray();
                j.WriteNumber("fps", c.Fps);
                j.WriteBoolean("loop", c.Loop);
                j.WriteEndObject();
            }
            j.WriteEndObject();
            j.WriteEndObject();
        }
        File.WriteAllText(Path.Combine(spritesDir, name + ".sheet.json"), Encoding.UTF8.GetString(ms.ToArray()) + "\n");
        Console.WriteLine($"  {name}: {sprites.Count} sprites, {clips.Count} clips, {w}x{h}");
    }
}
