namespace Buccaneer.Game.Tests.Menus;

/// <summary>
/// A run of the real content over a temporary data folder, headless, with the frame loop catching
/// hook errors into the log as the game does (or rethrowing, for tests that want the stack).
/// </summary>
internal sealed class ContentRun(bool rethrow = false, string? dataDirectory = null, string? contentRoot = null)
    : GameRig("content", rethrow, content: true, dataDirectory: dataDirectory, contentRoot: contentRoot)
{
    public const float Dt = 1f / 60f;

    public static string ContentRoot => TestContent.Root;
}
