using System.Runtime.CompilerServices;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

/// <summary>
/// A throw-away content folder: the small fixtures beside this file (a sheet, a tileset, a sound,
/// an animator, the project settings) plus whatever files a test writes into it.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture([CallerFilePath] string here = "")
    {
        Root = Path.Combine(Path.GetTempPath(), "buccaneer-content-tests", Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(Path.GetDirectoryName(here)!, "fixtures"), Root);
        World = new World(new WorldOptions
        {
            ContentRoot = Root,
            RethrowExceptions = true,
            DataDirectory = Path.Combine(Root, "_data"),
        });
        World.Content.UseAssemblies(new[] { typeof(ContentFixture).Assembly });
    }

    public string Root { get; }
    public World World { get; }
    public ContentLibrary Content => World.Content;

    public ContentFixture Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFixture Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>Builds content/scenes/&lt;name&gt;.scene.json into the world, as a scene load would.</summary>
    public void BuildScene(string name)
    {
        using (World.BeginConstruction()) Content.BuildScene(name);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A behaviour for content tests: fields of the kinds templates and maps set.</summary>
public sealed class Walker : Behaviour
{
    public float speed = 1f;
    public int hp = 3;
    public Transform[] points = Array.Empty<Transform>();
    public Transform? target;
    public SpriteRenderer? body;
    public SceneObject? spawn;
    public LayerMask groundLayers;
    public List<Color> tints = new();

    /// <summary>What the fields held when the creation hook ran.</summary>
    [NonCopied] public float speedAtAwake = -1;
    [NonCopied] public int pointsAtAwake = -1;
    [NonCopied] public int clicks;

    public override void Awake()
    {
        speedAtAwake = speed;
        pointsAtAwake = points.Length;
    }

    public void Hit(int amount) => hp -= amount;
    public void Poke() => clicks++;
}
