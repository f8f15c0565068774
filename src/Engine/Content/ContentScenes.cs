/*
 * Sets a world up from its project settings file, in one call to Install. Settings are read with
 * the strict ContentJson helpers, so a wrong kind or unknown key stops the set-up with an error
 * naming its place. Layers and sorting layers go to their world services, and the build list and a
 * scene resolver go to world.Scenes. Scenes themselves are not built here, only when the
 * resolver's result is run.
 */
using System.Reflection;
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// Connects a world to its content: reads content/settings/project.json (build list, physics
/// layers and the pairs that never collide, sorting layers), tells the content library which
/// assemblies hold component types, and resolves scene names to scene files.
/// </summary>
public static class ContentScenes
{
    public const string SettingsFile = "settings/project.json";

    /// <summary>
    /// The world needs a ContentRoot, as lib.Root throws without one. "buildScenes" and "layers"
    /// are required; the other two keys may be left out.
    /// </summary>
    public static void Install(World world, params Assembly[] assemblies)
    {
        var lib = world.Content;
        lib.UseAssemblies(assemblies);
        var json = ContentJson.Load(lib.Root, SettingsFile);
        var p = new ContentPlace(SettingsFile);
        ContentJson.ExpectObject(json, p, "buildScenes", "layers", "ignoredCollisions", "sortingLayers");

        var build = Strings(ContentJson.Req(json, "buildScenes", p), p.Sub("buildScenes"));
        var layers = Strings(ContentJson.Req(json, "layers", p), p.Sub("layers"));
        var ignored = new List<(string, string)>();
        if (ContentJson.Opt(json, "ignoredCollisions") is { } pairs)
        {
            if (pairs.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("ignoredCollisions"), pairs, "an array of [layer, layer] pairs");
            int i = 0;
            foreach (var pair in pairs.EnumerateArray())
            {
                var pp = p.Sub("ignoredCollisions").Sub($"[{i++}]");
                var two = Strings(pair, pp);
                // A pair with one or three names is refused by its index, for example at [2].
                if (two.Length != 2) throw pp.Error("expected a pair [layer, layer]");
                ignored.Add((two[0], two[1]));
            }
        }
        try { world.Service<LayerSettings>().Configure(layers, ignored); }
        catch (ArgumentException ex) { throw p.Sub("layers").Error(ex.Message.Split(" (Parameter")[0], ex); }
        if (ContentJson.Opt(json, "sortingLayers") is { } sorting)
        {
            try { world.Service<SortingLayers>().Configure(Strings(sorting, p.Sub("sortingLayers"))); }
            catch (ArgumentException ex) { throw p.Sub("sortingLayers").Error(ex.Message, ex); }
        }

        world.Scenes.SetBuildList(build);
        // Null tells the caller that no such scene file exists. The check runs at each request, so
        // a scene file added later is found.
        world.Scenes.Resolver = name => lib.SceneExists(name) ? (w, _) => w.Content.BuildScene(name) : null;
    }

    private static string[] Strings(JsonElement e, ContentPlace p)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p, e, "an array of strings");
        // A wrong element is reported at the place of the whole array, without its index.
        return e.EnumerateArray().Select(x => ContentJson.Str(x, p)).ToArray();
    }
}
